using Tovra.Bench;

if (args.Length == 2 && args[0] == NLuaBaseline.ChildArgument)
{
    NLuaBaseline.RunChild(int.Parse(args[1]));
    return 0;
}

var benches = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["bridge"] = BridgeBench.Run,
    ["pack"] = PackBench.Run,
    ["resources"] = ResourceBench.Run,
    ["net"] = NetBench.Run,
    ["util"] = UtilBench.Run,
    ["text"] = TextBench.Run,
    ["ui"] = UiBench.Run,
    ["tween"] = TweenBench.Run,
};

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("usage: Tovra.Bench [NAME...]   names: " + string.Join(", ", benches.Keys));
    return 0;
}

var selected = args.Length == 0 ? benches.Keys.ToArray() : args;
foreach (var name in selected)
{
    if (!benches.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"Tovra.Bench: unknown benchmark '{name}' (known: {string.Join(", ", benches.Keys)})");
        return 2;
    }
    Console.WriteLine($"== {name}");
    run();
}
return 0;
