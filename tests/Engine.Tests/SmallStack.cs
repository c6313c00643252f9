using System.Runtime.ExceptionServices;

namespace Engine.Tests;

/// <summary>Runs a test body on a thread with a small stack, so that a walk that recurses per level ends the test process.</summary>
internal static class SmallStack
{
    public static void Run(Action action)
    {
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { error = e; }
        }, 256 * 1024);
        thread.Start();
        thread.Join();
        if (error is not null) ExceptionDispatchInfo.Throw(error);
    }
}
