using Tovra.Platform.Lua;

namespace Tovra.Host.Net;

/// <summary>
/// Keeps files named by outside input (server file lists, downloaded manifests) inside their directory:
/// the names must be relative, without drives and without ".." steps.
/// </summary>
[LuaHidden]
public static class UpdatePathGuard
{
    private static readonly char[] Separators = ['/', '\\'];

    /// <summary>
    /// True when update directory + <paramref name="dir"/> + "/" + <paramref name="fileName"/> stays
    /// inside the update directory; otherwise <paramref name="refused"/> names the offending path.
    /// </summary>
    public static bool IsInside(string? dir, string? fileName, out string refused)
    {
        refused = (dir ?? "") + "/" + (fileName ?? "");
        return IsSafePart(dir ?? "") && StaysInside(fileName);
    }

    /// <summary>True when <paramref name="relativePath"/>, put after a directory, names something inside it.</summary>
    public static bool StaysInside(string? relativePath) => !string.IsNullOrEmpty(relativePath) && IsSafePart(relativePath);

    private static bool IsSafePart(string part)
    {
        if (part.Length == 0) return true;
        if (Path.IsPathRooted(part) || part[0] is '/' or '\\') return false;
        if (part.Contains(':') || part.Contains('\0')) return false;
        foreach (var step in part.Split(Separators))
        {
            if (step == "..") return false;
        }
        return true;
    }
}
