using System.Text.RegularExpressions;

namespace Tovra.Bench;

/// <summary>
/// The generated parts of bench/README.md: each group's table sits between the lines
/// "&lt;!-- bench NAME --&gt;" and "&lt;!-- end bench NAME --&gt;" and is replaced by the markdown of a new run;
/// the prose around the blocks is kept as it is.
/// </summary>
public static class ReadmeBlocks
{
    public static string Start(string group) => $"<!-- bench {group} -->";
    public static string End(string group) => $"<!-- end bench {group} -->";

    /// <summary>The README text with the block of <paramref name="group"/> holding <paramref name="markdown"/>.</summary>
    public static string Replace(string readme, string group, string markdown)
    {
        var block = new Regex(Regex.Escape(Start(group)) + @"\n.*?" + Regex.Escape(End(group)), RegexOptions.Singleline);
        if (!block.IsMatch(readme))
            throw new InvalidOperationException($"bench/README.md has no block for '{group}': put the lines {Start(group)} and {End(group)} where its table goes");
        return block.Replace(readme, _ => Start(group) + "\n" + markdown.TrimEnd('\n') + "\n" + End(group), 1);
    }

    /// <summary>bench/README.md of the source tree this bench was built from, found from the program's directory up.</summary>
    public static string FindReadme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "bench", "README.md");
            if (File.Exists(readme)) return readme;
        }
        throw new FileNotFoundException("bench/README.md not found above " + AppContext.BaseDirectory);
    }
}
