/*
 * Measures how often jittered replays of each level's solution still finish it, keeping one tally
 * a level. Run first proves that every chosen level's solution finishes, then cuts the tries into
 * chunks and plays them here when there is one worker, or else through RunWorkers. There each
 * thread takes a chunk from a shared queue and starts a process for it with Worker. That process's
 * tries come back as text: Line writes one try, ParseLine reads it, and the two must change
 * together. The queue, the failures and the tallies are shared by the threads and guarded by one
 * lock.
 */
using System.Diagnostics;
using System.Globalization;
using Pellamor.Runs;

namespace Pellamor.LevelBot;

/// <summary>
/// Plays every chosen level's tries, in this process or spread over worker processes of this program (the game's
/// level clock is class-wide, so one process plays one try at a time). Levels are cut into chunks of tries, handed
/// out as workers come free.
/// </summary>
public sealed class Bot(HeadlessGame game, string contentRoot, BotOptions options)
{
    /// <summary>
    /// The most tries one worker process plays before its thread reports progress and takes the
    /// next chunk.
    /// </summary>
    private const int ChunkTries = 50;

    /// <summary>The tallies of the chosen levels, in order; throws <see cref="BotException"/> on a level it cannot play.</summary>
    public IReadOnlyList<LevelTally> Run(TextWriter progress)
    {
        var levels = options.Levels ?? Enumerable.Range(1, game.Levels.Count).ToList();
        var missing = levels.Where(l => !game.Levels.Contains(l)).ToList();
        if (missing.Count > 0) throw new BotException($"no level {string.Join(", ", missing)} in the build list ({game.Levels.Count} levels)");
        var tallies = new SortedDictionary<int, LevelTally>();
        // Each solution is played once before any try, so a level that cannot be played stops the
        // run before a worker starts; its time goes into the tally.
        foreach (var level in levels)
        {
            var solution = PlaySolution(level);
            if (solution.Time is null) throw new BotException($"level {level}: its solution replay {Shown(Solution.ReplayPath(contentRoot, level))} does not finish the level; record it again");
            tallies[level] = new LevelTally(level, solution.Time);
        }
        // The division rounds up and the last chunk takes what is left: 120 tries give three
        // chunks, from 0, 50 and 100, of 50, 50 and 20 tries.
        var chunks = levels.SelectMany(l => Enumerable.Range(0, (options.Tries + ChunkTries - 1) / ChunkTries)
            .Select(c => (Level: l, First: c * ChunkTries, Count: Math.Min(ChunkTries, options.Tries - c * ChunkTries)))).ToList();
        if (options.Workers == 1)
        {
            foreach (var (level, first, count) in chunks)
            {
                // Tries are numbered across the whole level, not within the chunk, so the same
                // numbers are played however the chunks are handed out.
                var tries = new Tries(game, PlaySolution(level), options.Jitter, options.Seed);
                for (var n = first; n < first + count; n++) tallies[level].Add(tries.Play(n));
                progress.WriteLine($"level {level}: tries {first + 1} to {first + count} played");
            }
        }
        else
        {
            RunWorkers(chunks, tallies, progress);
        }
        return tallies.Values.ToList();
    }

    /// <summary>A worker's share: the tries of one level, one line each on standard output.</summary>
    public void RunShare(int level, int first, int count, TextWriter output)
    {
        // Here options.Tries is only this share's size, as Worker passes it, so the range comes
        // from the arguments.
        var tries = new Tries(game, PlaySolution(level), options.Jitter, options.Seed);
        for (var n = first; n < first + count; n++) output.WriteLine(Line(n, tries.Play(n)));
    }

    /// <summary>
    /// Turns a replay error into a BotException that names the level; a replay that plays but does
    /// not finish comes back with a null Time, which Run checks.
    /// </summary>
    private Solution PlaySolution(int level)
    {
        try
        {
            return Solution.Play(game, contentRoot, level);
        }
        catch (Pellamor.Engine.ReplayException e)
        {
            throw new BotException($"level {level}: {e.Message}");
        }
    }

    /// <summary>
    /// Seven words split by single spaces, such as "try 7 1 0 2 0 12.5", with "-" for no time. The
    /// "R" format lets the time be read back as the same float, and the invariant culture keeps its
    /// decimal point whatever the machine's settings.
    /// </summary>
    public static string Line(int tryNo, TryResult result) => string.Create(CultureInfo.InvariantCulture,
        $"try {tryNo} {(result.Finished ? 1 : 0)} {result.Deaths} {result.Retakes} {result.OutOfStep} {(result.Time is { } t ? t.ToString("R", CultureInfo.InvariantCulture) : "-")}");

    /// <summary>
    /// Null for a line that is not a try, which lets Worker skip other output. The try's number is
    /// not carried into the result.
    /// </summary>
    public static TryResult? ParseLine(string line)
    {
        var words = line.Split(' ');
        if (words.Length != 7 || words[0] != "try") return null;
        if (!int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out var deaths)) return null;
        if (!int.TryParse(words[4], NumberStyles.None, CultureInfo.InvariantCulture, out var retakes)) return null;
        if (!int.TryParse(words[5], NumberStyles.None, CultureInfo.InvariantCulture, out var outOfStep)) return null;
        float? time = words[6] == "-" ? null : float.Parse(words[6], CultureInfo.InvariantCulture);
        return new TryResult(words[2] == "1", deaths, retakes, outOfStep, time);
    }

    /// <summary>
    /// Throws the first failure once all threads have ended; tallies then hold only part of the
    /// tries, but Run does not return them.
    /// </summary>
    private void RunWorkers(List<(int Level, int First, int Count)> chunks, SortedDictionary<int, LevelTally> tallies, TextWriter progress)
    {
        var queue = new Queue<(int Level, int First, int Count)>(chunks);
        var gate = new Lock();
        var failures = new List<string>();
        // No more threads than chunks, since a further one would find the queue empty.
        var threads = Enumerable.Range(0, Math.Min(options.Workers, chunks.Count)).Select(_ => new Thread(() =>
        {
            while (true)
            {
                (int Level, int First, int Count) chunk;
                lock (gate)
                {
                    // After a failure no new chunk is handed out; chunks already being played run
                    // to their end.
                    if (failures.Count > 0 || !queue.TryDequeue(out chunk)) return;
                }
                // Outside the lock, as holding it here would let only one worker play at a time.
                var (results, failure) = Worker(chunk.Level, chunk.First, chunk.Count);
                lock (gate)
                {
                    if (failure is not null)
                    {
                        failures.Add(failure);
                        return;
                    }
                    // Chunks are added in the order they finish, which may differ from the queue's
                    // order.
                    foreach (var result in results) tallies[chunk.Level].Add(result);
                    progress.WriteLine($"level {chunk.Level}: tries {chunk.First + 1} to {chunk.First + chunk.Count} played");
                }
            }
        })).ToList();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        if (failures.Count > 0) throw new BotException(failures[0]);
    }

    /// <summary>
    /// Plays one chunk in a new process and waits for it. A failure is returned as text rather than
    /// thrown, so that the calling thread can record it for RunWorkers.
    /// </summary>
    private (List<TryResult> Results, string? Failure) Worker(int level, int first, int count)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        // Run through "dotnet pellamor-levelbot.dll", the program is the library's path.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Bot).Assembly.Location);
        // The worker gets the same content, jitter and seed as this process, and the chunk's size
        // as its --tries. These names must match the cases in BotOptions.Parse.
        foreach (var arg in new[]
        {
            "--content", contentRoot, "--jitter", options.Jitter.ToString(CultureInfo.InvariantCulture),
            "--seed", options.Seed.ToString(CultureInfo.InvariantCulture), "--tries", count.ToString(CultureInfo.InvariantCulture),
            "--worker-level", level.ToString(CultureInfo.InvariantCulture), "--worker-first", first.ToString(CultureInfo.InvariantCulture),
        })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start) ?? throw new BotException($"cannot start a worker ({self})");
        // Read alongside standard output: a worker that filled the error pipe while nobody emptied
        // it would block, and the loop below would wait forever.
        var errors = process.StandardError.ReadToEndAsync();
        var results = new List<TryResult>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (ParseLine(line) is { } result) results.Add(result);
        }
        // The end of the output can come before the process has ended, and ExitCode can be read
        // only after that.
        process.WaitForExit();
        if (process.ExitCode != 0) return (results, $"a worker on level {level} failed (exit {process.ExitCode}): {errors.Result.Trim()}");
        // Catches a worker that exits with 0 but whose output lacks some tries, which would
        // otherwise leave the tally short.
        if (results.Count != count) return (results, $"a worker on level {level} gave {results.Count} of its {count} tries");
        return (results, null);
    }

    private static string Shown(string path) => Path.GetRelativePath(Directory.GetCurrentDirectory(), path);
}

/// <summary>Why the bot cannot play: said to the user as it is.</summary>
public sealed class BotException(string message) : Exception(message);
