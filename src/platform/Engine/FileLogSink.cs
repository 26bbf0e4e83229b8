/*
 * Opens the file once, in the constructor, and keeps it open until Dispose; Write and Dispose lock
 * the same writer, so concurrent lines do not mix and closing waits for a line in progress.
 */
namespace Tovra.Platform.Engine;

/// <summary>Appends log lines, stamped with the local time, to a UTF-8 file; every line is flushed.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var directory = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        // Append keeps the lines of earlier runs, and ReadWrite sharing lets others open the file
        // meanwhile.
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string text)
    {
        lock (_writer)
            _writer.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ") + Log.LevelTag(level) + text);
    }

    public void Dispose()
    {
        lock (_writer)
            _writer.Dispose();
    }
}
