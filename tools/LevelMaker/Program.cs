/*
 * Builds the course for each requested level, writes its scene into the repository's content
 * folder, then has the solver look for a bot run that finishes it and saves that run's frames as a
 * replay. Scenes are all written before the parallel solving starts, so a level that fails to
 * solve has still had its scene replaced. The report is printed once every level is done.
 */
using System.Text;
using Pellamor.Engine;
using Pellamor.LevelMaker;

// Writes levels 4 to 20 and their bot routes' input as replays, for the game to record through --replay/--record.
//   dotnet run --project tools/LevelMaker -- [levels...] [--out DIR]
// Levels default to 4..20; --out (default: the system's temp folder) receives the raw replays.

var repo = FindRepo();
var content = Path.Combine(repo, "content");
var outDir = Path.Combine(Path.GetTempPath(), "pellamor-routes");
var levels = new List<int>();
var trace = false;
var showMoves = false;
// A range includes both ends: 4-6 gives 6 - 4 + 1 = 3 levels.
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out") outDir = args[++i];
    else if (args[i] == "--trace") trace = true;
    else if (args[i] == "--moves") showMoves = true;
    else if (args[i].Contains('-') && args[i].Split('-') is [var a, var b]) levels.AddRange(Enumerable.Range(int.Parse(a), int.Parse(b) - int.Parse(a) + 1));
    else levels.Add(int.Parse(args[i]));
}
if (levels.Count == 0) levels.AddRange(Enumerable.Range(Levels.First, Levels.Last - Levels.First + 1));
Directory.CreateDirectory(outDir);

// Keys must be unique, so a level named twice, as in "5 4-6", throws here before any scene is
// written.
var courses = levels.ToDictionary(n => n, Levels.Build);
foreach (var (n, course) in courses)
{
    var scene = SceneFile.Write(course, Path.Combine(content, "scenes", "level01.json"));
    File.WriteAllText(Path.Combine(content, "scenes", $"level{n:00}.json"), scene);
}

var failed = 0;
// Each parallel pass fills only its own slot, which needs no lock and keeps the report in the
// order asked for.
var lines = new string[levels.Count];
Parallel.For(0, levels.Count, i =>
{
    var n = levels[i];
    var course = courses[n];
    var runner = new Runner(content);
    var (result, _) = Solver.Solve(runner, n, course.Route.Moves, line => Console.Error.WriteLine(line));
    if (!result.Finished)
    {
        Interlocked.Increment(ref failed);
        lines[i] = $"level {n}: FAILED {result.Why}" + (trace ? "\n    " + string.Join("\n    ", result.Trace) : "");
        return;
    }
    var path = Path.Combine(outDir, $"level{n:00}.replay");
    using (var writer = new StreamWriter(path, false, new UTF8Encoding(false))) new Replay(n + 1, result.Frames).Write(writer);
    lines[i] = $"level {n}: {result.Time:0.00} s, {result.Frames.Count} frames, {course.Checkpoints.Count} checkpoints + last, {course.X} columns -> {path}"
        + (showMoves ? "\n    " + string.Join("\n    ", result.Starts) : "");
});
foreach (var line in lines) Console.WriteLine(line);
return failed == 0 ? 0 : 1;

static string FindRepo()
{
    // Parent is null above the root, which ends the search.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Pellamor.slnx"))) return dir.FullName;
    }
    throw new InvalidOperationException("run from inside the repository");
}
