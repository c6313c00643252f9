/*
 * Checks which lines the console sink writes, folds or drops, by comparing everything it wrote to
 * a string writer. The sink reads time through a lambda over the _now field, so advancing that
 * field moves its clock without any real waiting.
 */
using Engine;

namespace Engine.Tests.Services;

public sealed class ConsoleLogSinkTests
{
    private readonly StringWriter _output = new();
    private DateTime _now = new(2027, 1, 5, 12, 0, 0, DateTimeKind.Utc);

    private string[] Lines => _output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Warnings_and_errors_that_repeat_are_counted_and_written_with_their_count_after_the_window_and_at_the_end()
    {
        var sink = new ConsoleLogSink(LogLevel.Info, _output, () => _now);
        for (var i = 0; i < 30; i++)
        {
            // An offline client's pair of lines every two seconds, with an info line between the pairs.
            sink.Write(LogLevel.Error, "[Client ConnectCallBack] refused");
            sink.Write(LogLevel.Warning, "[Client ConnectCallBack] refused");
            sink.Write(LogLevel.Info, "tick");
            _now += TimeSpan.FromSeconds(2);
        }
        sink.Write(LogLevel.Warning, "[Client ConnectCallBack] refused");
        sink.Write(LogLevel.Warning, "[Client ConnectCallBack] refused");
        sink.Flush();

        // The loop writes each refusal once and holds 29 repeats per level. At 60 seconds the next
        // warning brings out its 29; the one after it is held as a count of 1. The error's 29
        // follow although no further error was written, so held counts are not lost at the end.
        Assert.Equal(
        [
            "[error] [Client ConnectCallBack] refused",
            "[warning] [Client ConnectCallBack] refused",
            .. Enumerable.Repeat("tick", 30),
            "[warning] [Client ConnectCallBack] refused (29 more times since it was last written)",
            "[error] [Client ConnectCallBack] refused (29 more times since it was last written)",
            "[warning] [Client ConnectCallBack] refused (1 more time since it was last written)",
        ], Lines);
    }

    [Fact]
    public void Lines_below_the_least_level_are_dropped_and_info_lines_are_never_folded()
    {
        var sink = new ConsoleLogSink(LogLevel.Info, _output, () => _now);
        sink.Write(LogLevel.Debug, "hidden");
        sink.Write(LogLevel.Info, "same");
        sink.Write(LogLevel.Info, "same");
        sink.Flush();

        Assert.Equal(["same", "same"], Lines);
    }
}
