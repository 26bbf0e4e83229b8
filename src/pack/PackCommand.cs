/*
 * Checks the arguments, hands the two folders to Packer.Run and turns the outcome into an exit
 * code, with faults going to the error writer.
 */
namespace Tovra.Pack;

/// <summary>The command line of the tool: exit code 0 when the tree was packed, 1 on faults, 2 on a wrong call.</summary>
public static class PackCommand
{
    public const string Usage = "usage: tovra-pack SRC OUT   (builds the packaged tree OUT from the game source tree SRC)";

    public static int Run(string[] args, TextWriter output, TextWriter errors, IPackProgress? progress = null)
    {
        if (args is ["--help"] or ["-h"])
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (args.Length != 2)
        {
            errors.WriteLine(Usage);
            return 2;
        }
        try
        {
            Packer.Run(args[0], args[1], progress ?? new LineProgress(output));
            return 0;
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            // Pushes out buffered progress text before the faults are written. An I/O or access
            // error becomes a fault with an empty file name, so it prints without one; exceptions
            // of other types pass through to the caller.
            output.Flush();
            var faults = e is PackException pack ? pack.Faults : [new PackFault("", e.Message)];
            foreach (var fault in faults)
                errors.WriteLine("pack: " + fault);
            return 1;
        }
    }
}
