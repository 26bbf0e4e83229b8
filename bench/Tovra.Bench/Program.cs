/*
 * Runs the named benches, or all of them, and prints each table as it is finished. Arguments are
 * checked before the first bench starts, so a misspelt name fails at once with exit code 2. The
 * markdown output and the README update come last and use the collected tables.
 */
using Tovra.Bench;

// Must stay ahead of the argument check, which would reject the child's argument as unknown.
if (args.Length == 2 && args[0] == NLuaBaseline.ChildArgument)
{
    NLuaBaseline.RunChild(int.Parse(args[1]));
    return 0;
}

var benches = new Dictionary<string, Func<BenchTable>>(StringComparer.OrdinalIgnoreCase)
{
    ["bridge"] = BridgeBench.Run,
    ["pack"] = PackBench.Run,
    ["resources"] = ResourceBench.Run,
    ["net"] = NetBench.Run,
    ["util"] = UtilBench.Run,
    ["text"] = TextBench.Run,
    ["ui"] = UiBench.Run,
    ["particles"] = ParticleBench.Run,
    ["tween"] = TweenBench.Run,
    ["render"] = RenderBench.Run,
    ["events"] = EventBench.Run,
    ["richtext"] = RichTextBench.Run,
    ["uiapi"] = UiApiBench.Run,
    ["uitweens"] = UiTweenBench.Run,
};

const string Usage = "usage: Tovra.Bench [--markdown] [--readme] [NAME...]\n" +
    "  --markdown  print every table as markdown at the end\n" +
    "  --readme    write the tables into bench/README.md (between its <!-- bench NAME --> lines)";

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(Usage + "\n  names: " + string.Join(", ", benches.Keys));
    return 0;
}

string[] flags = ["--markdown", "--readme"];
// Bench names match in any case because of the dictionary's comparer; flags must match exactly.
var wrong = args.FirstOrDefault(arg => !flags.Contains(arg) && !benches.ContainsKey(arg));
if (wrong != null)
{
    Console.Error.WriteLine($"Tovra.Bench: unknown argument '{wrong}'");
    Console.Error.WriteLine(Usage + "\n  names: " + string.Join(", ", benches.Keys));
    return 2;
}
var markdown = args.Contains("--markdown");
var readme = args.Contains("--readme");
var names = args.Where(arg => !flags.Contains(arg)).ToArray();

var command = string.Join(' ', ["./tovra bench", .. args]);
var tables = new List<BenchTable>();
foreach (var name in names.Length == 0 ? benches.Keys.ToArray() : names)
{
    Console.WriteLine($"== {name}");
    var table = benches[name]();
    Console.Write(table.ToText());
    tables.Add(table);
}

if (markdown)
    foreach (var table in tables)
        Console.Write($"\n{ReadmeBlocks.Start(table.Group)}\n{table.ToMarkdown(command)}{ReadmeBlocks.End(table.Group)}\n");
// Each replacement works on the text left by the previous one, and the file is written once at the
// end. A missing block throws before that, leaving the README untouched.
if (readme)
{
    var path = ReadmeBlocks.FindReadme();
    var text = tables.Aggregate(File.ReadAllText(path), (current, table) => ReadmeBlocks.Replace(current, table.Group, table.ToMarkdown(command)));
    File.WriteAllText(path, text);
    Console.WriteLine($"{path}: {tables.Count} table(s) written");
}
return 0;
