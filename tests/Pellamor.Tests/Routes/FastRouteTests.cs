using Pellamor.RouteTool;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Routes;

/// <summary>
/// A level's harder line is written as a route of its own in <c>tools/routes/fast/</c>; it must stay open and stay the
/// quicker way, or it is no reason for a racer to take the risk.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class FastRouteTests
{
    private const string Folder = "tools/routes/fast";

    public static TheoryData<string> FastRoutes => new(Directory.GetFiles(RepoFolder.File(Folder), "*.route").Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(FastRoutes))]
    public void Each_fast_route_finishes_its_level_without_a_death_and_sooner_than_its_solution(string name)
    {
        var (play, error) = RoutePlay.Open(ShippedContent.Root);
        Assert.True(play is not null, error);
        var fastRoute = Route.Load(RepoFolder.File($"{Folder}/{name}.route"), play.Actions);
        var solutionRoute = Route.Load(RepoFolder.File($"tools/routes/{name}.route"), play.Actions);
        Assert.Equal(solutionRoute.Replay.Scene, fastRoute.Replay.Scene);

        var fast = play.Play(fastRoute);
        var solution = play.Play(solutionRoute);

        Assert.True(fast.Finished, $"{name}: the fast line does not finish; the player ended at {RoutePlay.Describe(fast.LineEnds[^1])}");
        Assert.Empty(fast.Deaths);
        Assert.Equal(0, fast.Respawns);
        Assert.True(solution.Finished, $"{name}: its solution does not finish");
        Assert.True(fast.Time < solution.Time, $"{name}: the fast line takes {fast.Time:0.00} s, the solution {solution.Time:0.00} s");
    }
}
