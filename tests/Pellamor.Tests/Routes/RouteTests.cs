using Pellamor.Engine;
using Pellamor.RouteTool;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Routes;

// Playing a level moves the class-wide level clock, which another test playing at once would move too.
[Collection(StaticStateCollection.Name)]
public class RouteTests
{
    private static string Frames(string route) =>
        string.Join("\n", Route.Parse(route, "test.route", ShippedContent.Actions).Replay.ToText().Split('\n').Skip(3)).TrimEnd('\n');

    [Theory]
    // A press on the first step held, held on, released on the first step let go.
    [InlineData("level 1\n3 right\n2 right Jump\n4 right", "3 Horizontal=1\n1 +Jump Horizontal=1\n1 Jump Horizontal=1\n1 -Jump Horizontal=1\n3 Horizontal=1")]
    // Two lines holding the button are one press; a button still held at the end is let go on a step of its own.
    [InlineData("level 1\n2 Jump\n2 Jump left", "1 +Jump\n1 Jump\n2 Jump Horizontal=-1\n1 -Jump")]
    // A tap of one step, a step with nothing held, an axis at a fraction; comments and blank lines count for nothing.
    [InlineData("# a tap\nlevel 1\n\n1 Jump   # tap\n1\n2 Horizontal=0.5 Jump", "1 +Jump\n1 -Jump\n1 +Jump Horizontal=0.5\n1 Jump Horizontal=0.5\n1 -Jump")]
    public void A_route_becomes_the_frames_a_player_holding_those_inputs_would_record(string route, string frames)
    {
        Assert.Equal(frames, Frames(route));
    }

    [Fact]
    public void The_level_is_played_from_its_own_scene_and_each_line_knows_its_first_frame()
    {
        var route = Route.Parse("level 7\n10 right\n# a wait\n5\n3 Jump", "test.route", ShippedContent.Actions);

        Assert.Equal(8, route.Replay.Scene);
        Assert.Equal([(2, 0), (4, 10), (5, 15)], route.Lines);
        Assert.Equal(19, route.Replay.Frames.Count);
    }

    [Theory]
    [InlineData("", "test.route: empty")]
    [InlineData("10 right", "test.route:1: a route starts with \"level N\"")]
    [InlineData("level 0", "test.route:1: a route starts with \"level N\"")]
    [InlineData("level 1\n\n0 right", "test.route:3: a line starts with a count of steps, 1 or more, not \"0\"")]
    [InlineData("level 1\nright 10", "test.route:2: a line starts with a count of steps, 1 or more, not \"right\"")]
    [InlineData("level 1\n4 Dash", "test.route:2: unknown button \"Dash\" (known: ")]
    [InlineData("level 1\n4 Tilt=1", "test.route:2: unknown axis \"Tilt\"")]
    [InlineData("level 1\n4 Horizontal=1.5", "test.route:2: \"Horizontal=1.5\": an axis value is from -1 to 1 in hundredths")]
    [InlineData("level 1\n4 Horizontal=0.333", "test.route:2: \"Horizontal=0.333\"")]
    public void A_route_that_cannot_be_played_is_refused_with_its_line(string route, string message)
    {
        var e = Assert.Throws<RouteException>(() => Route.Parse(route, "test.route", ShippedContent.Actions));
        Assert.StartsWith(message, e.Message);
    }

    public static TheoryData<string> Routes => new(Directory.GetFiles(RepoFolder.File("tools/routes"), "*.route").Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_committed_route_makes_exactly_its_levels_committed_replay(string name)
    {
        var route = Route.Load(RepoFolder.File($"tools/routes/{name}.route"), ShippedContent.Actions);

        Assert.Equal(File.ReadAllText(RepoFolder.File($"content/replays/{name}.replay")), route.Replay.ToText());
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_committed_route_played_as_the_tool_plays_it_finishes_its_level_without_a_death(string name)
    {
        var (play, error) = RoutePlay.Open(ShippedContent.Root);
        Assert.True(play is not null, error);
        var route = Route.Load(RepoFolder.File($"tools/routes/{name}.route"), play.Actions);

        var outcome = play.Play(route);

        Assert.True(outcome.Finished, $"{name}: not finished; the player ended at {RoutePlay.Describe(outcome.LineEnds[^1])}");
        Assert.Empty(outcome.Deaths);
        Assert.Equal(0, outcome.Respawns);
    }

    [Fact]
    public void A_route_that_runs_into_a_hazard_is_told_where_the_player_died_and_that_it_did_not_finish()
    {
        var (play, _) = RoutePlay.Open(ShippedContent.Root);
        // Level 1's first spike stands at column 16: running at it with no jump ends there.
        var route = Route.Parse("level 1\n120 right\n1", "test.route", play!.Actions);

        var outcome = play.Play(route);

        Assert.False(outcome.Finished);
        var death = Assert.Single(outcome.Deaths);
        Assert.Equal(2, death.Line);
        Assert.InRange(death.X, 15f, 16.5f);
    }
}
