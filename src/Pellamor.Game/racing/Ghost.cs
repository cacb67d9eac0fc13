using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;

namespace Pellamor.Game.Racing;

/// <summary>
/// A translucent copy of the player that runs a best run beside this one, frame for frame: the figure that run had
/// after each step, traced before it is trusted. The settings choose the player's own best run or the online
/// board's first place, which falls back to the own run while the board's cannot be shown. A step only moves it on
/// by one; it draws nothing with the setting off, with no trusted run, or once that run is over.
/// </summary>
public sealed class Ghost : Component, IDrawable, ILookCaption
{
    public const string LookName = "ghost";

    public GameManager? gmAccess;
    /// <summary>How much of the player's figure shows through, 0 to 255.</summary>
    public byte alpha = 110;

    private Look[]? track;
    private int steps;

    /// <summary>Steps this level has run, so which of the best run's frames shows.</summary>
    public int frame => steps;

    public bool hasTrack => track is not null;

    /// <summary>Whose run it is when it is the board's first place, as the board names them; null for the player's own.</summary>
    public string? runner { get; private set; }

    public string caption => runner ?? "";

    public override void Start()
    {
        steps = 0;
        runner = null;
        track = null;
        if (gmAccess is not { } manager) return;
        var level = manager.levelNo;
        if (Services.TryGet<GameSettings>() is { ghostChoice: GhostChoice.FirstPlace } && Services.TryGet<IBoardGhosts>() is { } boards)
        {
            boards.Prefetch(level);
            // The next level's too: a player going on finds it there already.
            if (Services.TryGet<LevelRange>() is { } levels && levels.Contains(level + 1)) boards.Prefetch(level + 1);
            if (boards.FirstPlace(level) is { } first)
            {
                track = first.Track;
                runner = first.Player;
                return;
            }
        }
        track = Services.TryGet<IRunTheatre>()?.Ghost(level);
    }

    public override void Update() => steps++;

    public bool Describe(ref Look look)
    {
        if (track is null || steps < 1 || steps > track.Length || Services.TryGet<GameSettings>() is { ghost: false }) return false;
        look = track[steps - 1];
        look.name = LookName;
        look.color = look.color with { a = alpha };
        return true;
    }
}
