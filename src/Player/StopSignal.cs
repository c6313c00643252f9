using System.Runtime.InteropServices;

namespace Player;

/// <summary>
/// SIGTERM (a logout, kill) and Ctrl+C: the first ends the player after its next frame, as a quit from the game
/// does, so it closes as it always does (its screenshot written); a second ends the process at once.
/// </summary>
internal static class StopSignal
{
    private static int _received;

    public static bool Requested => Volatile.Read(ref _received) > 0;

    public static void Handle(PosixSignalContext signal)
    {
        if (Interlocked.Increment(ref _received) == 1) signal.Cancel = true;
    }
}
