/*
 * Reads a window's pixels straight from the X server through libX11 and hands them on as a managed
 * RGBA picture. Window opens a connection of its own, asks for the window's size, fetches an image
 * of that size and copies it pixel by pixel, using the image's own colour masks. The image and the
 * connection are native and are released in nested finally blocks, image first, so the returned
 * Picture holds only managed memory.
 */
using System.Runtime.InteropServices;

namespace EndToEnd.Tests.Window;

/// <summary>
/// What an X window shows, read from the X server (XGetImage), so that a running player can be looked at at any
/// moment and not only at its last frame.
/// </summary>
internal static unsafe partial class XCapture
{
    private const int ZPixmap = 2;

    /// <summary>The window's pixels as RGBA rows from the top.</summary>
    public static Picture Window(string display, string windowId)
    {
        var connection = XOpenDisplay(display);
        if (connection == 0) throw new InvalidOperationException($"cannot open the X display {display}");
        try
        {
            // The id is read as a decimal number; the "0x..." form throws a FormatException here.
            nuint window = nuint.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
            XWindowAttributes attributes;
            if (XGetWindowAttributes(connection, window, &attributes) == 0) throw new InvalidOperationException($"no X window {windowId}");
            var image = (XImage*)XGetImage(connection, window, 0, 0, (uint)attributes.Width, (uint)attributes.Height, ~0ul, ZPixmap);
            if (image is null) throw new InvalidOperationException($"the X server gave no picture of the window {windowId}");
            try
            {
                if (image->BitsPerPixel != 32) throw new InvalidOperationException($"the window's picture has {image->BitsPerPixel} bits a pixel; 32 are read");
                int w = image->Width, h = image->Height;
                var rgba = new byte[w * h * 4];
                for (int y = 0; y < h; y++)
                {
                    // Rows are BytesPerLine apart, which may be more than w * 4 because of
                    // padding. The cast to long makes the offset a 64-bit product.
                    uint* row = (uint*)(image->Data + (long)y * image->BytesPerLine);
                    for (int x = 0; x < w; x++)
                    {
                        uint p = row[x];
                        int i = (y * w + x) * 4;
                        // Masking and shifting brings a channel down to the low byte: with a red
                        // mask of 0xFF0000 the shift is 16, and pixel 0x336699 gives 0x33.
                        rgba[i] = (byte)((p & image->RedMask) >> Shift(image->RedMask));
                        rgba[i + 1] = (byte)((p & image->GreenMask) >> Shift(image->GreenMask));
                        rgba[i + 2] = (byte)((p & image->BlueMask) >> Shift(image->BlueMask));
                        rgba[i + 3] = 255;
                    }
                }
                return new Picture(w, h, rgba);
            }
            finally
            {
                image->DestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>
    /// A mask of 0 has no lowest set bit, so it gets shift 0 and its channel comes out as 0.
    /// </summary>
    private static int Shift(nuint mask) => mask == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount((ulong)mask);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(nint display, nuint window, XWindowAttributes* attributes);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    /// <summary>The start of Xlib's XWindowAttributes; the rest is room for the fields not read.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height;
        /// <summary>
        /// Xlib fills its whole structure through the pointer it is given, so the local must be at
        /// least that large or the call would overwrite the stack.
        /// </summary>
        private fixed byte _rest[256];
    }

    /// <summary>Xlib's XImage (LP64 layout) up to its destroy function.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        /// <summary>
        /// Field order and sizes must match Xlib's, since the structure is read in place through a
        /// native pointer; ObData and CreateImage only keep DestroyImage at its offset.
        /// </summary>
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public nuint RedMask, GreenMask, BlueMask;
        public nint ObData;
        public nint CreateImage;
        public delegate* unmanaged<XImage*, int> DestroyImage;
    }
}

/// <summary>An RGBA picture, rows from the top.</summary>
internal sealed record Picture(int Width, int Height, byte[] Rgba)
{
    public (int R, int G, int B) Pixel(int x, int y)
    {
        // Four bytes a pixel, row after row: with Width 4, pixel (1, 2) starts at (2 * 4 + 1) * 4
        // = 36. Alpha, at i + 3, is left out.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public void WritePng(string path)
    {
        using var file = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(Rgba, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
    }
}
