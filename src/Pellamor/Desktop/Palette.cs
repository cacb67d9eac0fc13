using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// The placeholder look. Hues come from a palette that stays apart for the common kinds of colour blindness, and
/// every kind of object also has its own outline (spikes, post and flag, arch), so colour is never the only cue.
/// </summary>
internal static class Palette
{
    public static readonly Rl.Color SkyTop = new(22, 30, 50, 255);
    public static readonly Rl.Color SkyBottom = new(52, 70, 104, 255);

    public static readonly Rl.Color Ground = new(122, 92, 69, 255);
    public static readonly Rl.Color GroundEdge = new(92, 68, 50, 255);
    public static readonly Rl.Color GroundTop = new(0, 158, 115, 255);
    public static readonly Rl.Color Block = new(138, 143, 152, 255);
    public static readonly Rl.Color BlockEdge = new(98, 103, 112, 255);
    public static readonly Rl.Color BlockTop = new(196, 200, 208, 255);

    public static readonly Rl.Color Hazard = new(213, 94, 0, 255);
    public static readonly Rl.Color HazardEdge = new(255, 190, 140, 255);

    public static readonly Rl.Color Post = new(230, 230, 230, 255);
    public static readonly Rl.Color Flag = new(86, 180, 233, 255);

    public static readonly Rl.Color Goal = new(240, 228, 66, 255);
    public static readonly Rl.Color GoalDoor = new(240, 228, 66, 48);

    public static readonly Rl.Color OtherTrigger = new(204, 121, 167, 255);

    public static readonly Rl.Color TextShadow = new(0, 0, 0, 160);

    // On-screen controls: translucent, so the level shows through them.
    public static readonly Rl.Color ControlFill = new(255, 255, 255, 36);
    public static readonly Rl.Color ControlEdge = new(255, 255, 255, 110);
    public static readonly Rl.Color ControlHandle = new(255, 255, 255, 96);
    public static readonly Rl.Color ControlHeld = new(255, 255, 255, 150);
    public static readonly Rl.Color ControlLabel = new(255, 255, 255, 220);

    public static Rl.Color From(Engine.Color color) => new(color.r, color.g, color.b, color.a);

    /// <summary>Fill, edge and top strip for a solid tile of this style.</summary>
    public static (Rl.Color Fill, Rl.Color Edge, Rl.Color Top) Solid(string style) => style switch
    {
        "ground" => (Ground, GroundEdge, GroundTop),
        _ => (Block, BlockEdge, BlockTop),
    };
}
