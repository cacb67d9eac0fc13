using Pellamor;
using Pellamor.Desktop;
using Pellamor.Engine;
using Pellamor.Runs;

ParentConsole.Attach();
var (options, usageError) = CommandLine.Parse(args);
if (options is null)
{
    Fault(usageError);
    Console.Error.WriteLine(CommandLine.HintFor(args));
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.HelpFor(options));
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine(GameVersion.Banner);
    return 0;
}
if (options.ProgressCommand) return ProgressCommand.Run(options, Console.Out, Console.Error);
if (options.LeaderboardsCommand || options.AchievementsCommand) return GameServiceCommand.Run(options, Console.Out, Console.Error);
if (options.SoakCommand)
{
    var soak = Soak.Run(options.DataDir!, options.SoakMinutes, options.Seed ?? Random.Shared.Next(), Console.Out);
    Soak.Summarise(soak, Console.Out);
    return soak.Passed ? 0 : 1;
}
if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
{
    Fault(noDisplay);
    return 1;
}

var (runInput, runOptions, inputError, inputExit) = RunInput.Prepare(options);
if (runInput is null)
{
    Fault(inputError);
    if (inputExit == 2) Console.Error.WriteLine(CommandLine.HintFor(args));
    return inputExit;
}
// Carries the replay's scene, if there is one, so the boot below starts where the recording did.
options = runOptions;

var (game, error, exitCode) = GameBoot.Start(options, new Screen(), DesktopUrlOpener.For(options));
if (game is null)
{
    Fault(error);
    if (exitCode == 2) Console.Error.WriteLine(CommandLine.HintFor(args));
    return exitCode;
}
using (game)
{
    runInput.Attach(game.World);
    // A player may pick any level from the menus: every scene is read while they look, so its first visit only builds it.
    // A headless run plays the one scene it starts in, and reads nothing more.
    if (!options.Headless) _ = game.BuildList.PrepareInBackground();
    var code = options.Headless
        ? HeadlessHost.Run(game.World, options.Frames, () => runInput.ReplayOver)
        : WindowHost.Run(game.World, options, GameBoot.ContentRoot, () => Pellamor.Game.Menus.MuteKey.Pressed(game.World), game.Theatre);
    if (runInput.Finish() is { } recordError)
    {
        Fault(recordError);
        return 1;
    }
    return code;
}

// What came from outside (a flag, a file's words) is shown with its control characters escaped.
static void Fault(string? message) => Console.Error.WriteLine($"pellamor: {Printable.Escape(message ?? "")}");
