using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Game.Mechanics;
using Pellamor.Tests.Hardening;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Game;

/// <summary>
/// Hint signs as a level places them in Tiled: at their point, with their fields, refused with the object and the
/// field when they name what the game lacks, and never over the play area (ground, hazards, mechanics, checkpoints).
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class HintSignPlacementTests : IDisposable
{
    private const string Level = "levels/level01.tmj";

    private readonly SqliteProgressStore store = SqliteProgressStore.InMemory();
    private readonly ContentCopy content;

    public HintSignPlacementTests() => content = new ContentCopy(store);

    public void Dispose()
    {
        content.Dispose();
        store.Dispose();
    }

    /// <summary>Level 1 with a layer "scenery" of one sign standing at (<paramref name="x"/>, <paramref name="y"/>) tiles, its properties as given.</summary>
    private static byte[] LevelWithSign(float x, float y, params (string Name, string Value)[] properties)
    {
        var map = JsonNode.Parse(ContentCopy.Original(Level))!.AsObject();
        var height = (int)map["height"]!;
        var props = new JsonArray(properties.Select(p => (JsonNode)new JsonObject { ["name"] = p.Name, ["type"] = "string", ["value"] = p.Value }).ToArray());
        var sign = new JsonObject
        {
            ["id"] = 900, ["name"] = "", ["type"] = "HintSign", ["point"] = true, ["x"] = x * 32, ["y"] = (height - y) * 32,
            ["width"] = 0, ["height"] = 0, ["rotation"] = 0, ["visible"] = true, ["properties"] = props,
        };
        map["layers"]!.AsArray().Add(new JsonObject
        {
            ["draworder"] = "topdown", ["id"] = 99, ["name"] = "scenery", ["objects"] = new JsonArray(sign), ["opacity"] = 1,
            ["type"] = "objectgroup", ["visible"] = true, ["x"] = 0, ["y"] = 0,
        });
        return Encoding.UTF8.GetBytes(map.ToJsonString());
    }

    /// <summary>Level 1 of the copy, with <paramref name="map"/> in place of its map, loaded into a test world.</summary>
    private TestWorld Start(byte[] map)
    {
        File.WriteAllBytes(Path.Combine(content.Root, Level), map);
        var test = new TestWorld(0, BuildList.Read(ContentCopy.NewLoader(content.Root)));
        Assert.True(test.World.SceneManager.LoadNow(2), string.Join("\n", test.Log.Lines));
        test.Step();
        return test;
    }

    [Fact]
    public void A_level_places_a_sign_standing_at_its_point_with_its_fields()
    {
        using var test = Start(LevelWithSign(9, 2, ("HintSign.action", "Horizontal"), ("HintSign.textKey", "hint.run"), ("HintSign.size", "[5, 2]")));

        var sign = test.World.Find("HintSign#900")!.GetComponent<HintSign>()!;
        var look = default(Look);
        Assert.True(sign.Describe(ref look));
        Assert.Equal((new Vector2(9, 3), new Vector2(5, 2)), (look.center, look.size));
        Assert.Equal(("← →", "Run"), (sign.keyText, sign.words));
        Assert.Empty(Covered(test.World));
    }

    [Theory]
    [InlineData("HintSign.action", "Dash", "field 'action': no button or axis \"Dash\"")]
    [InlineData("HintSign.textKey", "hint.fly", "field 'textKey': no hint \"hint.fly\": no text \"hint.fly\" in")]
    [InlineData("HintSign.textKey", "pause.resume", "field 'textKey': no hint \"pause.resume\": a hint's key starts with \"hint.\"")]
    [InlineData("HintSign.size", "[4, 0]", "field 'size': a sign's width and height are more than 0")]
    public void A_sign_naming_what_the_game_lacks_is_refused_with_its_object_and_field(string property, string value, string problem)
    {
        var refused = content.Load(Level, LevelWithSign(8, 1, (property, value)));

        Assert.NotNull(refused);
        Assert.StartsWith("content/" + Level + ":", refused);
        Assert.Contains("'HintSign#900'", refused);
        Assert.Contains(problem, refused);
    }

    // Level 1's ground is two tiles deep, its first spike stands at column 16 on it; its first checkpoint at 5.5.
    [Theory]
    [InlineData(16.5f, 2f, "Spikes")]
    [InlineData(17f, 1.5f, "ground")]
    [InlineData(5f, 2f, "CheckPoint")]
    public void A_sign_over_the_play_area_is_found(float x, float y, string what)
    {
        using var test = Start(LevelWithSign(x, y, ("HintSign.action", "Jump")));

        Assert.Contains(Covered(test.World), c => c.Contains(what, StringComparison.Ordinal));
    }

    public static TheoryData<int> Levels => new(Enumerable.Range(1, ShippedContent.Levels.Count));

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_shipped_sign_covers_the_play_area(int levelNo)
    {
        using var level = new ShippedLevel(levelNo);
        Assert.Empty(Covered(level.Test.World));
    }

    /// <summary>
    /// What each sign's box overlaps: a solid or hazard cell, or the box of a collider or solid other than the
    /// player's (a lift's over all its travel). A box only touching another's edge does not count.
    /// </summary>
    private static List<string> Covered(World world)
    {
        var components = new List<Component>();
        world.CollectActive(components);
        var tiles = components.OfType<TileLayer>().ToList();
        var boxes = new List<(string Name, Vector2 Min, Vector2 Max)>();
        foreach (var component in components)
        {
            if (InPlayer(component.transform)) continue;
            var (center, size) = component switch
            {
                Collider2D c => (c.center, c.size),
                Solid2D s => (s.center, s.size),
                _ => (Vector2.Zero, Vector2.Zero),
            };
            if (size == Vector2.Zero) continue;
            var travel = component.gameObject.GetComponent<MovingPlatform>()?.travel ?? Vector2.Zero;
            var min = center - size / 2;
            var max = center + size / 2;
            boxes.Add((component.gameObject.name, Vector2.Min(min, min + travel), Vector2.Max(max, max + travel)));
        }
        var found = new List<string>();
        foreach (var sign in components.OfType<HintSign>())
        {
            var look = default(Look);
            if (!((IDrawable)sign).Describe(ref look)) continue;
            var (min, max) = (look.center - look.size / 2, look.center + look.size / 2);
            if (tiles.Any(t => t.Any(min, max, k => k.solid))) found.Add($"{sign.gameObject.name} covers ground");
            if (tiles.Any(t => t.Any(min, max, k => k.hazard))) found.Add($"{sign.gameObject.name} covers a hazard");
            found.AddRange(boxes.Where(b => b.Min.X < max.X && b.Max.X > min.X && b.Min.Y < max.Y && b.Max.Y > min.Y).Select(b => $"{sign.gameObject.name} covers {b.Name}"));
        }
        return found;
    }

    private static bool InPlayer(Transform? transform) => transform is not null && (transform.gameObject.tag == "Player" || InPlayer(transform.parent));
}
