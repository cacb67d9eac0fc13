using System.Text.RegularExpressions;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Tests.Game;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Texts;

/// <summary>
/// The shipped scenes played in German show no English: every text on screen, however the code made it, is checked
/// against each English text that German words differently. It catches what a scan of the code cannot see, such
/// as a text built by a helper and returned.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class GermanSweepTests
{
    // Each English text German words differently, as a pattern: its placeholders match anything.
    private static readonly Lazy<IReadOnlyList<(string Key, Regex Pattern)>> English = new(() =>
    {
        var tables = ShippedContent.Texts;
        var german = tables.Single(t => t.Language == "de");
        return tables[0].Keys
            .Select(key => (Key: key, English: Text(tables[0], key), German: Text(german, key)))
            .Where(t => t.English != t.German)
            .Select(t => (t.Key, new Regex("^" + Regex.Replace(Regex.Escape(t.English), @"\\\{[a-z][A-Za-z0-9]*}", ".+") + "$")))
            .ToList();
    });

    private static string Text(StringTable table, string key) => table.TryGet(key, out var text) ? text : "";

    private static IEnumerable<string> EnglishShown(World world)
    {
        static IEnumerable<GameObject> Tree(GameObject o) => new[] { o }.Concat(o.transform.Children.SelectMany(c => Tree(c.gameObject)));
        var scenes = new[] { world.SceneManager.activeScene, world.SceneManager.keepAliveScene };
        foreach (var text in scenes.SelectMany(s => s.RootObjects).SelectMany(Tree).Where(o => o.activeInHierarchy).Select(o => o.GetComponent<Text>()).OfType<Text>())
        {
            if (English.Value.FirstOrDefault(e => e.Pattern.IsMatch(text.text)) is { Key: not null } found) yield return $"{text.gameObject.name}: \"{text.text}\" ({found.Key})";
        }
    }

    [Theory]
    [InlineData(0)] // the main menu
    [InlineData(1)] // the level select
    public void A_menu_in_german_shows_no_english(int buildIndex)
    {
        var assembly = typeof(GameManager).Assembly;
        using var test = new TestWorld(0, BuildList.Read(new ContentLoader(ShippedContent.Root, new ComponentRegistry(assembly), new ActionRegistry(assembly))));
        test.World.Strings.Choose("de");
        Assert.True(test.World.SceneManager.LoadNow(buildIndex), string.Join("\n", test.Log.Lines));
        test.Step(60);

        Assert.Empty(EnglishShown(test.World));
    }

    [Fact]
    public void A_level_in_german_shows_no_english_in_play_paused_or_finished()
    {
        using var level = new ShippedLevel(1);
        var world = level.Test.World;
        world.Strings.Choose("de");
        level.Test.Step(60);
        Assert.Empty(EnglishShown(world));

        var pause = level.All.Select(o => o.GetComponent<Pellamor.Game.Menus.PauseMenu>()).Single(p => p is not null)!;
        pause.Open();
        level.Test.Step();
        Assert.Empty(EnglishShown(world));
        pause.OpenSettings();
        level.Test.Step();
        Assert.Empty(EnglishShown(world));
        pause.Resume();

        level.Put(world.Find("LastCheckpoint")!.transform.position);
        level.Put(world.Find("Exit")!.transform.position);
        level.Test.Step(30);
        Assert.True(level.Manager.finishedLevel);
        Assert.Empty(EnglishShown(world));
    }
}
