/*
 * Answers a help request before parsing, so it works beside a bad option, then turns parse errors
 * and a missing game directory into exit code 2 before a Player is made.
 */
using Tovra.Player;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(PlayerOptions.Usage);
    return 0;
}
var options = PlayerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("tovra-player: " + error);
    return 2;
}
if (!Directory.Exists(options.GameDirectory))
{
    Console.Error.WriteLine("tovra-player: no game at " + options.GameDirectory + " (pack one with ./tovra pack SRC OUT)");
    return 2;
}
return new Player(options).Run();
