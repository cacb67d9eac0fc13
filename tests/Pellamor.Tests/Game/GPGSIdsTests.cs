/*
 * Checks that GPGSIds accepts the shipped identifier file and refuses damaged ones with a message
 * naming the file and the fault. Shipped makes the damaged variants by changing a copy of the real
 * file in memory, and the tests write them to a temporary directory. GPGSIds holds its identifiers
 * statically, so the class runs in the static-state collection and Dispose loads the shipped ones
 * again.
 */
using System.Text.Json;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

[Collection(StaticStateCollection.Name)]
public class GPGSIdsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-ids").FullName;

    public void Dispose()
    {
        // Puts the shipped identifiers back after a case that called Load with another file, since
        // later tests read the same static values.
        ShippedContent.LoadIdentifiers();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_shipped_file_holds_27_distinct_identifiers()
    {
        ShippedContent.LoadIdentifiers();
        var values = GPGSIds.Names.Select(GPGSIds.Get).ToList();
        // A value used under two names would shrink the distinct count below 27.
        Assert.Equal(27, values.Distinct().Count());
        Assert.Equal(GPGSIds.leaderboard_level_7, GPGSIds.LevelLeaderboard(7));
    }

    /// <summary>
    /// The rows built with Shipped carry one change each, so the expected fault is the sole
    /// difference from a valid file. "has space in it 18" is itself 18 characters long, so its
    /// spaces are what must be refused, not its length.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "{ not json", "cannot read" },
        { "[]", "expected an object" },
        { Shipped(d => d.Remove("achievement_nice_try")), "missing identifiers: achievement_nice_try" },
        { Shipped(d => d["leaderboard_level_3"] = "short"), "\"leaderboard_level_3\" must be an identifier of 18" },
        { Shipped(d => d["leaderboard_level_4"] = "has space in it 18"), "\"leaderboard_level_4\" must be" },
        { Shipped(d => d["leaderboard_level_21"] = "ABCDEFGHIJKLMNOPQR"), "\"leaderboard_level_21\" names no level of the build list, which has levels 1 to 20" },
        { Shipped(d => d["leaderboard_levels"] = "ABCDEFGHIJKLMNOPQR"), "unknown identifier name \"leaderboard_levels\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_file_is_refused_with_its_name_and_the_fault(string json, string expected)
    {
        var path = Path.Combine(dir, "ids.json");
        File.WriteAllText(path, json);
        var error = GPGSIds.Load(path, 20);
        Assert.NotNull(error);
        Assert.StartsWith(path, error);
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData(3, 3, null)]
    [InlineData(20, 3, "missing identifiers: leaderboard_level_4, leaderboard_level_5")]
    [InlineData(3, 20, "\"leaderboard_level_4\" names no level of the build list, which has levels 1 to 3")]
    [InlineData(21, 21, null)]
    [InlineData(21, 20, "missing identifiers: leaderboard_level_21")]
    public void The_level_leaderboards_are_those_of_the_build_lists_levels(int levels, int inFile, string? expected)
    {
        var path = Path.Combine(dir, "ids.json");
        File.WriteAllText(path, Shipped(d =>
        {
            // Makes the file hold leaderboards 1 to inFile. With inFile 3, levels 4 to 20 are
            // removed; with 21, nothing is removed and level 21 is added, its value being nine
            // letters and nine digits to reach the required 18.
            for (var n = inFile + 1; n <= 20; n++) d.Remove(GPGSIds.LevelName(n));
            for (var n = 21; n <= inFile; n++) d[GPGSIds.LevelName(n)] = $"PLMLextra{n:000000000}";
        }));
        var error = GPGSIds.Read(path, levels, out var read);
        if (expected is null)
        {
            Assert.Null(error);
            Assert.Equal(GPGSIds.NamesFor(levels).Order(), read!.Keys.Order());
            // The comparison above sorts both sides, so the order is checked here: level n's
            // leaderboard stands at index n - 1.
            Assert.Equal(GPGSIds.LevelName(levels), GPGSIds.NamesFor(levels)[levels - 1]);
        }
        else
        {
            Assert.Null(read);
            Assert.Contains(expected, error);
        }
    }

    private static string Shipped(Action<Dictionary<string, string>> change)
    {
        var ids = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ShippedContent.Root, "settings", GPGSIds.FileName)))!;
        change(ids);
        return JsonSerializer.Serialize(ids);
    }
}
