/*
 * Tests the soak run from two sides. One test plays the game for five simulated minutes with
 * Soak.Run and checks the report it hands back: that it passed, and that the play reached enough
 * of the game to mean something. The others need no game: they fill a SoakReport by hand and pass
 * it to Soak.Judge, which turns readings into faults, or to Soak.Observe, which sorts a single log
 * line.
 */
using Pellamor.Tests.Support;
using Xunit.Abstractions;

namespace Pellamor.Tests.Program;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with other
/// classes that name the same collection.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class SoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("pellamor-soak").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    [Fact]
    public void Five_minutes_of_random_play_through_every_path_leaves_nothing_behind()
    {
        var samples = new StringWriter();
        // The seed is fixed, so every test run asks for the same random play.
        var report = Soak.Run(dataDir, minutes: 5, seed: 20261223, samples);
        var summary = new StringWriter();
        Soak.Summarise(report, summary);
        // Samples and summary are written out before the first assertion; after it, a failing run
        // would leave no readings to look at.
        output.WriteLine(samples.ToString());
        output.WriteLine(summary.ToString());

        Assert.True(report.Passed, summary.ToString());
        // Five minutes of 60 seconds at 60 steps a second: 18,000 steps. A run that stopped early
        // has fewer.
        Assert.Equal(5 * 60 * 60, report.Steps);
        // The run went where it was meant to: a soak that never loads, dies or watches proves nothing.
        Assert.All(
            new[]
            {
                ("scene loads", report.SceneLoads), ("deaths", report.Deaths), ("levels finished", report.LevelsFinished),
                ("pause menus", report.PauseMenus), ("host pauses", report.HostPauses), ("videos", report.VideosStarted),
                ("rewards", report.AdsRewarded), ("unfilled ads", report.AdsFailed),
                ("sign-in answers", report.PromptsAccepted + report.PromptsDeclined),
            },
            count => Assert.True(count.Item2 > 0, $"no {count.Item1}"));
        Assert.True(report.Samples.Select(s => s.Scene).Distinct().Count() >= 3, "the samples saw fewer than three scenes");
    }

    [Theory]
    [InlineData("flat", null)]
    [InlineData("memory up 15 %", null)]
    [InlineData("memory climbing", "managed memory")]
    [InlineData("one kept object more", "objects kept across loads")]
    [InlineData("a level that fills up", "objects in Level01")]
    [InlineData("an outstanding handler pair", null)]
    [InlineData("handlers piling up", "ad handlers")]
    public void The_verdict_fails_growth_past_the_plateau_and_only_that(string readings, string? fault)
    {
        var report = new SoakReport();
        for (var i = 0; i < 40; i++)
        {
            var scene = i % 2 == 0 ? "Level01" : "MainMenu";
            // Even samples are in Level01 with 45 objects, odd ones in MainMenu with 4. The "flat"
            // case must pass, so this swing between scenes may not be taken for growth.
            var steady = new SoakSample(i * 100, 400_000, scene == "Level01" ? 45 : 4, 2, 4, scene);
            // By the last sample, i = 39, "memory climbing" has gone from 400,000 to 1,180,000
            // bytes, while "memory up 15 %" steps to 460,000 at sample 30 and stays there.
            // "handlers piling up" adds 39 / 4 = 9 by whole division; the outstanding pair is
            // there in sample 35 alone.
            report.Samples.Add(Change(readings, i, steady));
        }

        Soak.Judge(report);

        // A failing case may raise further faults beside the one named, but a passing case must
        // raise none.
        if (fault is null) Assert.Empty(report.Faults);
        else Assert.Contains(report.Faults, f => f.StartsWith(fault, StringComparison.Ordinal));
    }

    /// <summary>The <paramref name="i"/>th of forty samples of a steady run, changed as the case says.</summary>
    private static SoakSample Change(string readings, int i, SoakSample s) => readings switch
    {
        "flat" => s,
        "memory up 15 %" => i >= 30 ? s with { Bytes = s.Bytes * 115 / 100 } : s,
        "memory climbing" => s with { Bytes = s.Bytes + i * 20_000 },
        "one kept object more" => i >= 30 ? s with { KeptObjects = s.KeptObjects + 1, Objects = s.Objects + 1 } : s,
        "a level that fills up" => s.Scene == "Level01" ? s with { Objects = s.Objects + i } : s,
        "an outstanding handler pair" => i == 35 ? s with { AdHandlers = s.AdHandlers + 2 } : s,
        "handlers piling up" => s with { AdHandlers = s.AdHandlers + i / 4 },
        _ => throw new ArgumentOutOfRangeException(nameof(readings)),
    };

    [Fact]
    public void An_exception_or_too_few_samples_fail_the_run()
    {
        // This report has an exception and no samples, so one call to Judge must give both faults:
        // the first may not hide the second.
        var crashed = new SoakReport();
        crashed.Exceptions.Add("step 12: System.NullReferenceException");
        Soak.Judge(crashed);
        Assert.Contains(crashed.Faults, f => f.Contains("NullReferenceException", StringComparison.Ordinal));
        Assert.Contains(crashed.Faults, f => f.StartsWith("only 0 samples", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("12", false)]
    [InlineData("ad network: a rewarded video is already playing", false)]
    [InlineData("ad network: interstitial not loaded (no ad to show)", false)]
    [InlineData("game service: score 5230 for PLMLU8JZpDE0iGXlD6 refused: not signed in", false)]
    [InlineData("ad network: interstitial not loaded (the network was not started with a valid application key)", true)]
    [InlineData("game service: score 5230 for x refused: no such leaderboard in this build", true)]
    [InlineData("game service: could not write games.db: disk I/O error", true)]
    [InlineData("analytics: event ad_start not written to analytics.jsonl: No space left on device", true)]
    [InlineData("progress store: progress.db could not be used (file is not a database); it was moved aside", true)]
    public void Only_lines_of_a_fault_count_against_the_run(string line, bool unexpected)
    {
        // Some cases share their opening, such as "interstitial not loaded" or "score 5230", and
        // differ in the verdict, so the reason further along the line has to decide. The line is
        // counted in LogLines either way.
        var report = new SoakReport();
        Soak.Observe(report, line);
        Assert.Equal(unexpected, report.UnexpectedLogLines.Count == 1);
        Assert.Equal(1, report.LogLines);
    }
}
