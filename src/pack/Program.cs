/*
 * Progress is a redrawn bar, or plain lines when output is redirected.
 */
using Tovra.Pack;

IPackProgress progress = Console.IsOutputRedirected ? new LineProgress(Console.Out) : new TerminalProgress(Console.Out);
return PackCommand.Run(args, Console.Out, Console.Error, progress);
