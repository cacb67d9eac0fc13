using System.Text;
using Pellamor.Engine;

namespace Pellamor.Game.Racing;

/// <summary>
/// Every level's best run, kept in the data folder as runs/levelNN-best.replay: the input of the run that set the
/// level's best time, with its build, time, splits and the best segments in its header. A new best is written
/// durably, so the one before stays whole and playable until the new one is complete on disk. A whole run that is
/// not a best still improves the best segments of a run on the same route. A file that cannot be used is kept aside
/// and logged; the level then has no kept run until its next best.
/// </summary>
public sealed class BestRuns
{
    public const string FolderName = "runs";

    private readonly string? folder;
    private readonly Func<Replay?> currentRun;
    private readonly Func<string> build;
    private readonly InputActions actions;
    private readonly ILog log;
    private readonly Dictionary<int, Replay?> kept = new();
    private readonly string? dataDir;
    private LiveSplitFile.Record? fullRun;
    private bool fullRunRead;

    /// <summary>Given, a level's run is written by it, after the saves before it, so the finish does not wait for the disk; its fault goes to the log.</summary>
    public DurableWriter? Writer { get; init; }

    /// <param name="dataDir">Null keeps the runs in memory only.</param>
    /// <param name="currentRun">The input of the run now being played, from its scene's first step.</param>
    /// <param name="build">The build this game is (a kept run names the build it was played on); asked for at the first keep.</param>
    public BestRuns(string? dataDir, Func<Replay?> currentRun, Func<string> build, InputActions actions, ILog log)
    {
        this.dataDir = dataDir;
        folder = dataDir is null ? null : Path.Combine(dataDir, FolderName);
        this.currentRun = currentRun;
        this.build = build;
        this.actions = actions;
        this.log = log;
    }

    /// <summary>Told whenever a level's kept run changes, so what was made from it is made again.</summary>
    public event Action<int>? Changed;

    public static string FileName(int level) => $"level{level:00}-best.replay";

    public string? PathOf(int level) => folder is null ? null : Path.Combine(folder, FileName(level));

    /// <summary>The level's kept best run; null when it has none or its file cannot be used.</summary>
    public Replay? Best(int level)
    {
        if (kept.TryGetValue(level, out var run)) return run;
        run = Read(level);
        kept[level] = run;
        return run;
    }

    /// <summary>
    /// A whole run of the level finished: as its new best (unless the kept run already has its time), it is kept
    /// with its splits; either way its segments improve the best ones of the kept run where it took the same route.
    /// The problem when it cannot be written.
    /// </summary>
    public string? Finished(int level, float time, IReadOnlyList<Split> splits, bool newBest)
    {
        var best = Best(level);
        if (best?.Facts?.Time == time) newBest = false;
        // The run's own list goes on changing with the next run; what is kept, and written on the writer's thread, is a copy.
        splits = [.. splits];
        var segments = Segments.Of(splits, time);
        Replay? next;
        if (newBest)
        {
            if (currentRun() is not { } run || run.Scene != level + 1) return null;
            var route = best?.Facts is { } before && Segments.SameRoute(before.Splits, splits) ? Segments.Best(before.Segments, segments) : segments;
            next = new Replay(run.Scene, run.Frames, actions, new RunFacts(build(), time, splits, route));
        }
        else
        {
            if (best?.Facts is not { } facts || !Segments.SameRoute(facts.Splits, splits)) return null;
            var improved = Segments.Best(facts.Segments, segments);
            if (improved.SequenceEqual(facts.Segments)) return null;
            next = new Replay(best.Scene, best.Frames, best.Actions, facts with { Segments = improved });
        }
        var problem = Write(level, next);
        kept[level] = next;
        Changed?.Invoke(level);
        return problem;
    }

    /// <summary>The whole-game run's record (runs/full-run.lss); null before the first finished one, or when it cannot be read (the problem).</summary>
    public LiveSplitFile.Record? FullRun(out string? problem)
    {
        problem = null;
        if (fullRunRead || folder is null) return fullRun;
        fullRunRead = true;
        var path = Path.Combine(folder, Racing.FullRun.FileName);
        if (!Path.Exists(path)) return null;
        try
        {
            var (record, wrong) = LiveSplitFile.Read(Encoding.UTF8.GetString(DataFile.ReadAll(path, DataFile.SettingsLimit, "the kept runs")));
            if (record is not null) return fullRun = record;
            var aside = StoreFiles.MoveAside(path);
            problem = $"{path} cannot be used ({wrong}); it is kept as {Path.GetFileName(aside ?? path)} and a new record begins";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be read ({e.Message}); a new record begins";
        }
        log.Warn(problem);
        return null;
    }

    /// <summary>Keeps the whole-game run's record; the problem when it cannot be written.</summary>
    public string? KeepFullRun(LiveSplitFile.Record record, IReadOnlyList<string> segmentNames)
    {
        fullRun = record;
        fullRunRead = true;
        fullRunText = LiveSplitFile.Write(record, segmentNames);
        if (folder is null) return null;
        var path = Path.Combine(folder, Racing.FullRun.FileName);
        try
        {
            Directory.CreateDirectory(folder);
            DataFile.WriteDurably(path, new UTF8Encoding(false).GetBytes(fullRunText));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot keep the full run in {path}: {e.Message}";
        }
    }

    private string? fullRunText;

    /// <summary>Writes the full run's splits file into the data folder for another timer to open; what to tell the player.</summary>
    public Said ExportFullRun(string fileName)
    {
        if (fullRunText is null) return new Said(GameTexts.FullRunNothing);
        var path = Path.Combine(dataDir ?? ".", fileName);
        if (dataDir is null) return new Said(GameTexts.FullRunExported, ("path", path));
        try
        {
            DataFile.WriteDurably(path, new UTF8Encoding(false).GetBytes(fullRunText));
            return new Said(GameTexts.FullRunExported, ("path", path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cannot export the full run to {path}: {e.Message}");
            return new Said(GameTexts.FullRunNotExported);
        }
    }

    private string? Write(int level, Replay run)
    {
        if (PathOf(level) is not { } path) return null;
        if (Writer is null) return WriteFile(level, path, Bytes(run));
        // The run is made into text on the writer's thread too: a long run's text is a good part of a millisecond.
        Writer.Post(() =>
        {
            if (WriteFile(level, path, Bytes(run)) is { } problem) log.Warn(problem);
        });
        return null;
    }

    private static byte[] Bytes(Replay run) => new UTF8Encoding(false).GetBytes(run.ToText());

    private string? WriteFile(int level, string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(folder!);
            DataFile.WriteDurably(path, bytes, TestStops.BeforeRunKept);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot keep the best run of level {level} in {path}: {e.Message}";
        }
    }

    private Replay? Read(int level)
    {
        if (PathOf(level) is not { } path || !Path.Exists(path)) return null;
        try
        {
            return Replay.Load(path, actions);
        }
        catch (ReplayException e)
        {
            var aside = StoreFiles.MoveAside(path);
            log.Warn(aside is null
                ? $"{e.Message}; the kept run cannot be used and could not be moved aside"
                : $"{e.Message}; the kept run cannot be used and is kept as {Path.GetFileName(aside)}");
            return null;
        }
    }
}
