using Pellamor.Desktop;
using Pellamor.Engine;
using Pellamor.LocalServices;
using Pellamor.Runs;

namespace Pellamor.Bench.Window;

/// <summary>
/// A level made wider by the scale bench (<see cref="Scale.WideLevels"/>), from its own content folder, played from
/// the shipped level's replay in the world a server's check plays in, and drawn by the window's renderers.
/// </summary>
internal sealed class WideRun : FrameRun
{
    private readonly SqliteProgressStore store = SqliteProgressStore.InMemory();
    private readonly World world;

    public WideRun(string content, Replay replay, Fonts fonts, Art art) : base(fonts, art)
    {
        var (game, error) = HeadlessGame.Open(content);
        if (game is null) throw new InvalidOperationException(error);
        world = game.NewWorld(store, new Support.NullLog());
        if (!world.SceneManager.LoadNow(replay.Scene)) throw new InvalidOperationException($"scene {replay.Scene} cannot be loaded from {content}");
        Play(replay);
    }

    public override World World => world;

    public override void Dispose()
    {
        base.Dispose();
        store.Dispose();
    }
}
