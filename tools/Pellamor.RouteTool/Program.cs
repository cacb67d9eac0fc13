/*
 * Checks whether a route gets through its level and can turn it into a replay file. The arguments
 * give the route and perhaps a content folder, RoutePlay opens the game there and plays the route
 * once, and the outcome decides what is printed and written. Exit code 0 means the route finished
 * without a respawn, 2 unusable arguments, 1 any other reported failure.
 */
using System.Globalization;
using Pellamor.RouteTool;

// A route file played headless and told back step by step; with --replay, written as the level's solution replay.
const string Usage = "usage: Pellamor.RouteTool ROUTE [--replay FILE] [--trace] [--content DIR]";
string? routePath = null, replayPath = null, content = null;
var trace = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard sends an option that comes last, without its value, to the default case; ++i
        // steps over the value so that it is not read as the route.
        case "--replay" when i + 1 < args.Length: replayPath = args[++i]; break;
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--trace": trace = true; break;
        // Only the first bare word is the route: a second one, or an unknown option, is refused
        // below.
        case var word when !word.StartsWith('-') && routePath is null: routePath = word; break;
        default:
            Console.Error.WriteLine($"route tool: \"{args[i]}\" is not an option here");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
if (routePath is null)
{
    Console.Error.WriteLine(Usage);
    return 2;
}
content ??= ContentFolder.Above(Directory.GetCurrentDirectory());
if (content is null)
{
    Console.Error.WriteLine("route tool: no content/build.json in this folder or above it; run it in the repository or give --content DIR");
    return 1;
}
var (play, error) = RoutePlay.Open(content);
if (play is null)
{
    Console.Error.WriteLine($"route tool: {error}");
    return 1;
}
try
{
    var route = Route.Load(routePath, play.Actions);
    var outcome = play.Play(route);
    if (trace) foreach (var end in outcome.LineEnds) Console.WriteLine(RoutePlay.Describe(end));
    foreach (var death in outcome.Deaths) Console.WriteLine($"died: {RoutePlay.Describe(death)}");
    var frames = route.Replay.Frames.Count;
    if (!outcome.Finished)
    {
        Console.WriteLine($"not finished after {frames} frames; the player ended at {RoutePlay.Describe(outcome.LineEnds[^1])}");
        return 1;
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"finished in {outcome.Time:0.00} s at frame {outcome.Frames} of {frames}, {outcome.Respawns} respawns"));
    // Without a file to write, the exit code still tells whether the route would do as a solution.
    if (replayPath is null) return outcome.Respawns == 0 ? 0 : 1;
    if (outcome.Respawns > 0)
    {
        Console.Error.WriteLine($"route tool: {replayPath} not written: a solution dies on the way");
        return 1;
    }
    // Opened only after both checks, so a route that fails or dies leaves an existing file as it
    // was. The block closes the writer before success is announced: an error in the last flush
    // reaches the catch instead.
    using (var writer = new StreamWriter(replayPath)) route.Replay.Write(writer);
    Console.WriteLine($"wrote {replayPath}");
    return 0;
}
catch (Exception e) when (e is RouteException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"route tool: {e.Message}");
    return 1;
}
