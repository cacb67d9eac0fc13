using Pellamor;
using Pellamor.Desktop;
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
if (options.LeaderboardsCommand || options.AchievementsCommand) return GameServiceCommand.Run(options, Console.Out, Console.Error);
if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
{
    Console.Error.WriteLine($"pellamor: {noDisplay}");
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
    return options.Headless
        ? HeadlessHost.Run(game.World, options.Frames)
        : WindowHost.Run(game.World, options, GameBoot.ContentRoot);
}
