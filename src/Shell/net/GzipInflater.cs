using System.Runtime.InteropServices;
using Core.Util;

namespace Core.Net;

/// <summary>
/// A gzip decoder kept for reuse, one per thread: each body resets the same zlib inflate state instead of opening a
/// new one, as a new <see cref="System.IO.Compression.GZipStream"/> would. It drives the zlib that the runtime ships
/// for that class, through the same entry points, and decodes as it does: concatenated members are inflated one
/// after the other, bytes after the last member that do not start another one are ignored, and a damaged member, or
/// output past <see cref="Data.MAX_INFLATED_SIZE"/>, throws <see cref="InvalidDataException"/>.
/// </summary>
internal sealed unsafe partial class GzipInflater : IDisposable
{
    [ThreadStatic] private static GzipInflater? forThread;

    /// <summary>The calling thread's decoder.</summary>
    public static GzipInflater ForThisThread => forThread ??= new GzipInflater();

    private const string ZlibLibrary = "System.IO.Compression.Native";
    // A 32 KiB window (15) with the gzip wrapper (+16).
    private const int GzipWindowBits = 31;
    private const int Z_OK = 0, Z_STREAM_END = 1, Z_BUF_ERROR = -5, Z_NO_FLUSH = 0;
    // Deflate cannot expand data more than about 1032 to 1.
    private const int MaxRatio = 1032;

    /// <summary>The runtime's zlib stream record; its state lives on the native side, so the record may move between calls.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ZStream
    {
        public byte* nextIn;
        public byte* nextOut;
        public byte* msg;
        public nint internalState;
        public uint availIn;
        public uint availOut;
    }

    [LibraryImport(ZlibLibrary, EntryPoint = "CompressionNative_InflateInit2_")]
    private static partial int InflateInit2(ZStream* stream, int windowBits);

    [LibraryImport(ZlibLibrary, EntryPoint = "CompressionNative_InflateReset2_")]
    private static partial int InflateReset2(ZStream* stream, int windowBits);

    [LibraryImport(ZlibLibrary, EntryPoint = "CompressionNative_Inflate")]
    private static partial int Inflate(ZStream* stream, int flush);

    [LibraryImport(ZlibLibrary, EntryPoint = "CompressionNative_InflateEnd")]
    private static partial int InflateEnd(ZStream* stream);

    private ZStream stream;
    private bool open;

    private GzipInflater()
    {
        fixed (ZStream* s = &stream)
            if (InflateInit2(s, GzipWindowBits) != Z_OK) throw new OutOfMemoryException("zlib could not set up an inflater");
        open = true;
    }

    ~GzipInflater() => Close();

    public void Dispose()
    {
        Close();
        GC.SuppressFinalize(this);
    }

    private void Close()
    {
        if (!open) return;
        open = false;
        fixed (ZStream* s = &stream) InflateEnd(s);
    }

    /// <summary>The inflated bytes of the gzip stream <paramref name="input"/> (which starts with 0x1F 0x8B).</summary>
    public byte[] Inflate(byte[] input)
    {
        ObjectDisposedException.ThrowIf(!open, this);
        var output = new byte[FirstGuess(input)];
        int produced = 0;
        fixed (ZStream* s = &stream)
        fixed (byte* inputStart = input)
        {
            Check(InflateReset2(s, GzipWindowBits), s);
            s->nextIn = inputStart;
            s->availIn = (uint)input.Length;
            while (true)
            {
                if (produced == output.Length)
                {
                    if (produced == Data.MAX_INFLATED_SIZE)
                    {
                        ThrowIfMoreOutput(s);
                        break;
                    }
                    Array.Resize(ref output, (int)Math.Min((long)output.Length * 2, Data.MAX_INFLATED_SIZE));
                }
                int code;
                fixed (byte* outputStart = output)
                {
                    s->nextOut = outputStart + produced;
                    s->availOut = (uint)(output.Length - produced);
                    code = Inflate(s, Z_NO_FLUSH);
                    produced = output.Length - (int)s->availOut;
                }
                if (code == Z_STREAM_END)
                {
                    if (!AnotherMemberFollows(s)) break;
                    Check(InflateReset2(s, GzipWindowBits), s);
                    continue;
                }
                if (code != Z_BUF_ERROR) Check(code, s);
                // Room left but nothing more to read: the input ended inside a member.
                if (s->availOut > 0) throw new InvalidDataException("the compressed data is damaged: it ends before its stream does");
            }
            s->nextIn = null;
            s->nextOut = null;
        }
        if (produced != output.Length) Array.Resize(ref output, produced);
        return output;
    }

    /// <summary>The size the trailer of a single member announces, when plausible; otherwise a few times the input.</summary>
    private static int FirstGuess(byte[] input)
    {
        long ceiling = Math.Min((long)input.Length * MaxRatio, Data.MAX_INFLATED_SIZE);
        if (input.Length >= 18)
        {
            long announced = BitConverter.ToUInt32(input, input.Length - 4);
            if (announced <= ceiling) return (int)Math.Max(announced, 1);
        }
        return (int)Math.Min(Math.Max(input.Length * 4L, 256), ceiling);
    }

    /// <summary>True when the bytes left after a member start another one; <see cref="System.IO.Compression.GZipStream"/> reads on through those only.</summary>
    private static bool AnotherMemberFollows(ZStream* s) =>
        s->availIn > 0 && s->nextIn[0] == 0x1F && (s->availIn == 1 || s->nextIn[1] == 0x8B);

    /// <summary>Output has reached the limit: throws if inflating on would give one byte more.</summary>
    private static void ThrowIfMoreOutput(ZStream* s)
    {
        byte probe;
        while (true)
        {
            s->nextOut = &probe;
            s->availOut = 1;
            int code = Inflate(s, Z_NO_FLUSH);
            if (s->availOut == 0) throw new InvalidDataException($"compressed data inflates past the limit of {Data.MAX_INFLATED_SIZE} bytes");
            if (code == Z_STREAM_END && AnotherMemberFollows(s))
            {
                Check(InflateReset2(s, GzipWindowBits), s);
                continue;
            }
            if (code != Z_BUF_ERROR) Check(code, s);
            return;
        }
    }

    private static void Check(int code, ZStream* s)
    {
        if (code == Z_OK || code == Z_STREAM_END) return;
        string detail = s->msg != null ? Marshal.PtrToStringUTF8((nint)s->msg) ?? "" : "zlib error " + code;
        throw new InvalidDataException("the compressed data is damaged: " + detail);
    }
}
