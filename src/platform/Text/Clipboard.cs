namespace Tovra.Platform.Text;

/// <summary>
/// The text clipboard input fields copy to and paste from. It keeps its text in memory until a window
/// backend installs the system clipboard with <see cref="Use"/>.
/// </summary>
public static class Clipboard
{
    private static string _memory = "";
    private static Func<string>? _read;
    private static Action<string>? _write;

    public static string Text
    {
        get => _read is null ? _memory : _read() ?? "";
        set
        {
            if (_write is null)
                _memory = value ?? "";
            else
                _write(value ?? "");
        }
    }

    public static void Use(Func<string> read, Action<string> write)
    {
        _read = read;
        _write = write;
    }

    /// <summary>Back to the in-memory clipboard, emptied.</summary>
    public static void Reset()
    {
        _read = null;
        _write = null;
        _memory = "";
    }
}
