namespace Tovra.Pack;

/// <summary>A path with every symbolic link along it followed, so two names of one folder compare equal.</summary>
public static class RealPath
{
    private const int MaxLinks = 40;

    /// <exception cref="PackException">The links along the path lead round in a circle.</exception>
    public static string Of(string path)
    {
        var full = Path.GetFullPath(path);
        var resolved = Path.GetPathRoot(full)!;
        var rest = new LinkedList<string>(Parts(full));
        var links = 0;
        while (rest.First is { } first)
        {
            rest.RemoveFirst();
            if (first.Value == "..")
            {
                resolved = Path.GetDirectoryName(resolved) ?? resolved;
                continue;
            }
            var next = Path.Combine(resolved, first.Value);
            if (new FileInfo(next).LinkTarget is not { } target)
            {
                resolved = next;
                continue;
            }
            if (++links > MaxLinks)
                throw new PackException(full, "the links along this path lead round in a loop");
            var linked = Path.GetFullPath(target, resolved);
            foreach (var part in Parts(linked).Reverse())
                rest.AddFirst(part);
            resolved = Path.GetPathRoot(linked)!;
        }
        return Path.TrimEndingDirectorySeparator(resolved);
    }

    /// <summary>Whether <paramref name="inner"/> is <paramref name="outer"/> or lies below it (both real paths).</summary>
    public static bool IsWithin(string inner, string outer) =>
        inner == outer || inner.StartsWith(outer.EndsWith(Path.DirectorySeparatorChar) ? outer : outer + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static string[] Parts(string full) =>
        full[Path.GetPathRoot(full)!.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)
            .Where(p => p.Length > 0 && p != ".").ToArray();
}
