using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;

namespace Pellamor.Game.Racing;

/// <summary>
/// A translucent copy of the player that runs the level's best run beside this one, frame for frame: the figure
/// the best run had after each step, as the theatre traced it. A step only moves it on by one; it draws nothing with
/// the setting off, with no trusted best run, or once that run is over.
/// </summary>
public sealed class Ghost : Component, IDrawable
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

    public override void Start()
    {
        steps = 0;
        track = gmAccess is { } manager && Services.TryGet<IRunTheatre>() is { } theatre ? theatre.Ghost(manager.levelNo) : null;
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
