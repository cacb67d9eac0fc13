/*
 * Two tests build leaderboard pages by hand and hand them to the screen code, so no server is
 * involved. The first checks a player far below the top ten, the second one inside it and then an
 * offline page.
 */
using Pellamor.Engine;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Server;

/// <summary>The leaderboard screen fed an online page: the top ten, then the player's neighbours, or that it is offline.</summary>
public sealed class OnlinePageTests
{
    private static LeaderboardEntry Entry(int rank) => new(rank, rank == 43 ? "Me" : $"P{rank}", 20_000 + rank * 100);

    [Fact]
    public void Below_the_top_ten_the_screen_shows_a_gap_and_the_rows_around_the_players_own()
    {
        using var test = new TestWorld();
        // Ranks 1 to 10, then 41 to 45 around rank 43.
        var page = new LeaderboardPage("Level 1", Enumerable.Range(1, 10).Select(Entry).ToList(), Entry(43), 900, Enumerable.Range(41, 5).Select(Entry).ToList());

        var screen = ServiceScreen.ShowLeaderboard(test.World, _ => { }, page, overall: false);

        // Ten top rows, one gap and five neighbours make 16; the gap is row 10, so rank 41 is row
        // 11 and 43 is row 13.
        Assert.Equal(16, screen.Rows.Count);
        Assert.Equal("…", screen.Rows[10].Split(" | ")[0]);
        Assert.StartsWith("43 | Me | ", screen.Rows[13]);
    }

    [Fact]
    public void A_player_in_the_top_ten_gets_no_rows_twice_and_an_offline_board_says_so()
    {
        using var test = new TestWorld();
        // Ranks 1 to 5 are already in the top, so neither they nor a gap are added.
        var near = new LeaderboardPage("Level 1", Enumerable.Range(1, 10).Select(Entry).ToList(), Entry(3), 10, Enumerable.Range(1, 5).Select(Entry).ToList());
        var offline = new LeaderboardPage("Level 1", [], null, 0, [], new Said(ServiceTexts.Offline));

        Assert.Equal(10, ServiceScreen.ShowLeaderboard(test.World, _ => { }, near, overall: false).Rows.Count);
        ServiceScreen.ShowLeaderboard(test.World, _ => { }, offline, overall: false);
        test.Step();

        Assert.StartsWith("Offline", test.World.Find("Note")?.GetComponent<Text>()?.text);
    }
}
