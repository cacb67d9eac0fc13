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
        ShippedContent.LoadIdentifiers();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_shipped_file_holds_27_distinct_identifiers()
    {
        ShippedContent.LoadIdentifiers();
        var values = GPGSIds.Names.Select(n => typeof(GPGSIds).GetProperty(n)!.GetValue(null)).ToList();
        Assert.Equal(27, values.Distinct().Count());
        Assert.Equal(GPGSIds.leaderboard_level_7, GPGSIds.LevelLeaderboard(7));
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "{ not json", "cannot read" },
        { "[]", "expected an object" },
        { Shipped(d => d.Remove("achievement_nice_try")), "missing identifiers: achievement_nice_try" },
        { Shipped(d => d["leaderboard_level_3"] = "short"), "\"leaderboard_level_3\" must be an identifier of 18" },
        { Shipped(d => d["leaderboard_level_4"] = "has space in it 18"), "\"leaderboard_level_4\" must be" },
        { Shipped(d => d["leaderboard_level_21"] = "ABCDEFGHIJKLMNOPQR"), "unknown identifier name \"leaderboard_level_21\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_file_is_refused_with_its_name_and_the_fault(string json, string expected)
    {
        var path = Path.Combine(dir, "ids.json");
        File.WriteAllText(path, json);
        var error = GPGSIds.Load(path);
        Assert.NotNull(error);
        Assert.StartsWith(path, error);
        Assert.Contains(expected, error);
    }

    private static string Shipped(Action<Dictionary<string, string>> change)
    {
        var ids = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ShippedContent.Root, "settings", GPGSIds.FileName)))!;
        change(ids);
        return JsonSerializer.Serialize(ids);
    }
}
