/*
 * Checks that the switch on the process-wide log drops lines for good instead of holding them
 * back, and restores it even when an assertion fails.
 */
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class LogSwitchTests
{
    [Fact]
    public void Lines_written_while_the_log_is_off_reach_no_sink()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Log.Enabled = false;
            Log.Error("dropped");
            Log.Write(LogLevel.Info, "dropped too");
            Log.Enabled = true;
            Log.Warning("kept");
            // Comparing the complete list shows both that the dropped lines are absent and that
            // they were not delivered late.
            Assert.Equal([new LogEntry(LogLevel.Warning, "kept")], sink.Entries);
        }
        finally
        {
            Log.Enabled = true;
            Log.RemoveSink(sink);
        }
    }
}
