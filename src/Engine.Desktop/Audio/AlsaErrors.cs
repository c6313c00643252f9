using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Keeps the ALSA library's own error lines out of the player's output: on a machine without a sound card it
/// writes about fifty of them while the audio device fails to open, and the player already says once that sound
/// plays silent.
/// </summary>
internal static unsafe class AlsaErrors
{
    [DllImport("libasound.so.2", ExactSpelling = true)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing to silence.
        }
    }

    // ALSA passes printf-style arguments after the format; a handler that reads none may ignore them.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
