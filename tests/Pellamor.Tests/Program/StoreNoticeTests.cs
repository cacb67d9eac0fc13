/*
 * Boots the game without a window on a data folder spoiled in two ways, and reads the notices it
 * shows. The test prepares the folder first, because Boot opens it, collects the texts and closes
 * the game again in one call.
 */
using Pellamor.Engine;
using Pellamor.Game.Services;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>What the window tells a player whose stores cannot be saved or were kept aside, as the program boots.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class StoreNoticeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-notice").FullName;

    public void Dispose()
    {
        // These are static and outlive the test, so they are put back to 0 for whichever test
        // comes next.
        AdsManager.playPressed = 0;
        AdsManager.globalPlayPressed = 0;
        Directory.Delete(dir, true);
    }

    private IReadOnlyList<string> Boot()
    {
        var (game, error, _) = GameBoot.Start(new Options { DataDir = dir, Headless = true, SignIn = SignInMode.Decline }, new Screen(), new RefusingUrlOpener());
        Assert.True(game is not null, error);
        // The texts are copied to a list before the using disposes the game.
        using (game) return [.. game.World.Notices.Shown.Select(n => n.text)];
    }

    [Fact]
    public void A_store_that_cannot_be_saved_and_one_kept_aside_are_said_in_the_window()
    {
        foreach (var file in Directory.GetFiles(DataFolderTests.FixtureFolder)) File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        Directory.CreateDirectory(Path.Combine(dir, SqliteProgressStore.FileName + "-wal"));
        // This has to follow the copying: it overwrites a file of that name, where File.Copy would
        // throw on finding one.
        File.WriteAllText(Path.Combine(dir, GamesDatabase.FileName), "not a database, but long enough to be read as one and refused by SQLite itself");

        var notices = Boot();

        Assert.Contains(notices, n => n.StartsWith("Progress is not being saved:") && n.Contains("-wal, where its journal goes, is a folder"));
        Assert.Contains(notices, n => n.StartsWith("The scores file could not be used; it is kept as"));
    }
}
