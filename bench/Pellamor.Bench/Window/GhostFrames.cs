/*
 * Measures what the ghost adds to a drawn frame by comparing two runs of one replay that differ
 * only in whether the ghost object exists. Run parses the arguments, opens the window, plays the
 * level once to produce a best run on disk, then gives each measured run its own copy of that
 * folder. The timings of all rounds are pooled into two sets, whose medians give the printed ratio
 * and share and, if asked for, a CSV file. The window must be open before fonts, art and runs are
 * created, and is closed only after they are disposed.
 */
using System.Globalization;
using Pellamor.Desktop;
using Pellamor.Game.Racing;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Bench.Window;

/// <summary>
/// The ghost's share of the window frame: level 1 played from its solution replay in a data folder holding its best
/// run (kept by playing the same replay once), timed frame by frame twice in lockstep, with the ghost following that
/// run and with the ghost's object taken out; each goes first in turn, so both see the same state of the machine.
/// </summary>
internal static class GhostFrames
{
    public const string Usage = "usage: --window-ghost [--rounds N] [--out FILE]";
    /// <summary>
    /// FrameScenes.Replay takes this as a scene name and formats it to two digits, so "1" loads
    /// level01.replay.
    /// </summary>
    private const string Level = "1";

    /// <summary>
    /// Returns 0 once the figures are printed, 1 when there is no display or window, and 2 for bad
    /// arguments. A run that cannot be measured as intended throws instead.
    /// </summary>
    public static int Run(string[] args)
    {
        var rounds = 3;
        string? output = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A count of 0 or a value that is not a number fails this guard and falls to the
                // default case, so the loop never starts with zero rounds.
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rounds) && rounds > 0:
                    i++;
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"ghost frames: {noDisplay}");
            return 1;
        }

        var content = GameBoot.ContentRoot;
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // No flags are set, so vertical sync is not requested; waiting for the display would
        // otherwise count as frame time. Flags have to be set before InitWindow.
        SetConfigFlags(0);
        InitWindow(WindowFrames.Width, WindowFrames.Height, "Pellamor ghost frame bench");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("ghost frames: the window could not be opened");
            return 1;
        }
        SetExitKey(Rl.KeyboardKey.Null);
        // The game's own output is silenced while it plays, so the real writer is kept for the
        // results and for the finally block.
        var console = Console.Out;
        var folders = new List<string>();
        string? artCache = null;
        try
        {
            // Fonts and art are declared inside the try, so they are disposed before the finally
            // block closes the window and deletes the art cache.
            using var fonts = new Fonts(Path.Combine(content, Fonts.Relative), new Support.NullLog());
            artCache = Directory.CreateTempSubdirectory("pellamor-frame-art").FullName;
            using var art = Art.Load(ArtSheets.Load(Path.Combine(content, ArtSheets.Relative)), artCache, WindowFrames.Height, new Support.NullLog());
            Console.SetOut(TextWriter.Null);
            var replay = FrameScenes.Replay(Level);
            var kept = Folder(folders);
            // The first play keeps the best run and is the warm-up as well.
            using (var first = new WindowFrames.LevelRun(replay, fonts, art, kept)) while (first.Frame(null)) { }
            // Without a kept run the ghost would have nothing to follow, and the two timings would
            // differ by noise alone. The run above is already disposed when the folder is
            // searched.
            if (!Directory.EnumerateFiles(kept, "*best.replay", SearchOption.AllDirectories).Any()) throw new InvalidOperationException("level 1's best run was not kept");

            var loadBefore = WindowFrames.LoadAverage();
            var with = new WindowFrames.Timings();
            var without = new WindowFrames.Timings();
            for (var round = 0; round < rounds; round++)
            {
                // Fresh copies for each run and round keep anything a run writes at its finish
                // from changing the best run that the others load.
                using var shown = new WindowFrames.LevelRun(replay, fonts, art, Copy(kept, folders));
                using var bare = new WindowFrames.LevelRun(replay, fonts, art, Copy(kept, folders));
                if (shown.World.Find("Ghost") is null) throw new InvalidOperationException("level 1 has no ghost");
                // Taken out before the first step, so no timed frame of this run includes the
                // ghost.
                bare.World.Destroy(bare.World.Find("Ghost")!);
                for (var i = 0; ; i++)
                {
                    bool a, b;
                    // In round 0 the ghost's run goes first on frames 0, 2, 4; in round 1 it goes
                    // first on frames 1, 3, 5. Adding the round means that a given frame is not
                    // led by the same run in every round.
                    if ((i + round) % 2 == 0) { a = shown.Frame(with); b = bare.Frame(without); }
                    else { b = bare.Frame(without); a = shown.Frame(with); }
                    // Both runs have had their turn before either result is checked. A frame that
                    // returns false adds no timing, and the round ends as soon as one run is over.
                    if (!a || !b) break;
                    // Its first step starts the ghost, which takes the kept run then.
                    if (i == 0 && shown.World.Find("Ghost")?.GetComponent<Ghost>() is not { hasTrack: true }) throw new InvalidOperationException("the ghost has no run to follow");
                }
            }
            Console.SetOut(console);
            var w = with.Summarise();
            var o = without.Summarise();
            var load = $"{loadBefore} to {WindowFrames.LoadAverage()}";
            // With medians of 2.0 ms and 1.6 ms the ratio is 1.250 and the share is 0.4 / 2.0, or
            // 20%: the share is of the frame with the ghost, not of the one without. Noise can
            // make it negative.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {Level} at {WindowFrames.Width}x{WindowFrames.Height}, {rounds} rounds, load average {load}\n" +
                $"  with the ghost:    {WindowFrames.Line(w)}\n" +
                $"  without the ghost: {WindowFrames.Line(o)}\n" +
                $"  ratio {w.MedianMs / o.MedianMs:0.000}, the ghost's share {(w.MedianMs - o.MedianMs) / w.MedianMs:P1}"));
            if (output is not null)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(output));
                if (folder is not null) Directory.CreateDirectory(folder);
                File.WriteAllText(output, string.Create(CultureInfo.InvariantCulture,
                    $"figure,median_ms,p25_ms,p75_ms,p95_ms,allocated_bytes,rounds,load\nwith_ghost,{w.MedianMs:0.0000},{w.P25Ms:0.0000},{w.P75Ms:0.0000},{w.P95Ms:0.0000},{w.AllocatedBytes:0},{rounds},{load}\nwithout_ghost,{o.MedianMs:0.0000},{o.P25Ms:0.0000},{o.P75Ms:0.0000},{o.P95Ms:0.0000},{o.AllocatedBytes:0},{rounds},{load}\n"));
            }
            return 0;
        }
        finally
        {
            // Restored here as well, since an exception during play would leave the console
            // silenced.
            Console.SetOut(console);
            CloseWindow();
            if (artCache is not null) Directory.Delete(artCache, true);
            foreach (var folder in folders) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Each folder is listed as soon as it exists, so the finally block in Run deletes it even if
    /// the copying or the play fails.
    /// </summary>
    private static string Folder(List<string> folders)
    {
        var folder = Directory.CreateTempSubdirectory("pellamor-ghost-frames").FullName;
        folders.Add(folder);
        return folder;
    }

    /// <summary>
    /// Files keep their relative paths, so a file in a subfolder lands in the same subfolder of the
    /// copy. Empty folders are not carried over, because only files are walked.
    /// </summary>
    private static string Copy(string from, List<string> folders)
    {
        var to = Folder(folders);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }
}
