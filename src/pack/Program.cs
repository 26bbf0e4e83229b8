using Tovra.Pack;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: tovra-pack SRC OUT");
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
