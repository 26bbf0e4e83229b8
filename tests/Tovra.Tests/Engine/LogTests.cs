/*
 * Exercises the shared log with several kinds of sink. Each test registers its own sinks, writes
 * through the static log and removes them in a finally block, because a sink left behind would
 * keep receiving lines from later tests.
 */
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class LogTests
{
    [Fact]
    public void Memory_sink_receives_every_level_from_every_thread_until_removed()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Log.Info("信息");
            Log.Warning("warn");
            Log.Error("err");
            // Written after the three ordered lines, so those stay first while these 200 may
            // arrive in any order; the total is 3 + 200 = 203.
            Parallel.For(0, 200, i => Log.Info("thread " + i));
            Assert.Equal(
                [new LogEntry(LogLevel.Info, "信息"), new LogEntry(LogLevel.Warning, "warn"), new LogEntry(LogLevel.Error, "err")],
                sink.Entries.Take(3));
            Assert.Equal(203, sink.Entries.Count);
            sink.Clear();
            Assert.Empty(sink.Entries);
        }
        finally
        {
            Assert.True(Log.RemoveSink(sink));
        }
        Log.Info("after");
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void File_sink_appends_tagged_lines_and_a_failing_sink_does_not_stop_the_others()
    {
        var directory = Directory.CreateTempSubdirectory("tovra-log");
        // The logs folder does not exist yet, so the file sink has to create it.
        var path = Path.Combine(directory.FullName, "logs", "game.log");
        var memory = new MemoryLogSink();
        var broken = new BrokenSink();
        try
        {
            // The sink is disposed before the file is read back and before its folder is deleted.
            using (var file = new FileLogSink(path))
            {
                Log.AddSink(broken);
                Log.AddSink(file);
                Log.AddSink(memory);
                Log.Error("连接失败");
                Log.RemoveSink(file);
            }
            var lines = File.ReadAllLines(path);
            Assert.Single(lines);
            // Only the end of the line is compared, because text may precede the level tag.
            Assert.EndsWith("[Error] 连接失败", lines[0]);
            // One entry also means that the broken sink's exception added no extra line here.
            Assert.Single(memory.Entries);
        }
        finally
        {
            Log.RemoveSink(broken);
            Log.RemoveSink(memory);
            directory.Delete(true);
        }
    }

    sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string text) => throw new IOException("disk full");
    }
}
