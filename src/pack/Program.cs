using Tovra.Pack;

const string usage = "usage: tovra-pack SRC OUT   (builds the packaged tree OUT from the game source tree SRC)";
if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(usage);
    return 0;
}
if (args.Length != 2)
{
    Console.Error.WriteLine(usage);
    return 2;
}
IPackProgress progress = Console.IsOutputRedirected ? new LineProgress(Console.Out) : new TerminalProgress(Console.Out);
try
{
    Packer.Run(args[0], args[1], progress);
    return 0;
}
catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
{
    Console.Out.Flush();
    Console.Error.WriteLine();
    Console.Error.WriteLine("pack: " + e.Message);
    return 1;
}
