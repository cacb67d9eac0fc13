using Pellamor;
using Pellamor.Engine;

var (options, usageError) = CommandLine.Parse(args);
if (options is null)
{
    Console.Error.WriteLine($"pellamor: {usageError}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.ProgressCommand) return ProgressCommand.Run(options, Console.Out, Console.Error);
if (!options.Headless)
{
    Console.Error.WriteLine("pellamor: the windowed game is not in this build yet; run it with --headless");
    return 1;
}

var (game, error, exitCode) = GameBoot.Start(options, new Screen(), new RefusingUrlOpener());
if (game is null)
{
    Console.Error.WriteLine($"pellamor: {error}");
    return exitCode;
}
using (game)
{
    return HeadlessHost.Run(game.World, options.Frames);
}
