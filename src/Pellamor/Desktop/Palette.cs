using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>What a backdrop is made of: the far shapes drawn behind a page of levels.</summary>
internal enum Backdrop { Hills, Caverns, Works, Clouds }

/// <summary>
/// One page of levels' colours: a dark sky and backdrop, and the ground, blocks, grip walls, lava and platforms.
/// The colours that carry meaning (player, hazards, checkpoints, exit) are shared by every theme, so they mean the
/// same wherever the player is.
/// </summary>
internal sealed record Theme(
    string Name,
    Backdrop Backdrop,
    Rl.Color SkyTop,
    Rl.Color SkyBottom,
    Rl.Color Far,
    Rl.Color Near,
    Rl.Color Ground,
    Rl.Color GroundEdge,
    Rl.Color GroundTop,
    Rl.Color Block,
    Rl.Color BlockEdge,
    Rl.Color BlockTop,
    Rl.Color Grip,
    Rl.Color GripRidge,
    Rl.Color Lava,
    Rl.Color LavaGlow,
    Rl.Color Platform,
    Rl.Color PlatformTop,
    Rl.Color Belt,
    Rl.Color BeltMark);

/// <summary>
/// The look. Hues that carry meaning come from a palette that stays apart for the common kinds of colour
/// blindness (the player yellow, hazards dark crimson with hot edges, checkpoints sky blue once lit, the exit
/// reddish purple); hazards are also darker than every ground and the player by 3:1, so they read in grayscale;
/// every kind of object also has its own outline and motion (teeth, a flag that rises, a gate, a turning portal),
/// so colour is never the only cue.
/// </summary>
internal static class Palette
{
    public static readonly Rl.Color SkyTop = new(22, 30, 50, 255);
    public static readonly Rl.Color SkyBottom = new(52, 70, 104, 255);

    public static readonly Rl.Color Ground = new(169, 126, 84, 255);
    public static readonly Rl.Color GroundEdge = new(134, 96, 60, 255);
    public static readonly Rl.Color GroundTop = new(96, 178, 84, 255);
    public static readonly Rl.Color Block = new(168, 138, 100, 255);
    public static readonly Rl.Color BlockEdge = new(133, 105, 74, 255);
    public static readonly Rl.Color BlockTop = new(216, 192, 154, 255);

    public static readonly Rl.Color Player = new(240, 228, 66, 255);
    public static readonly Rl.Color PlayerEdge = new(60, 52, 10, 255);
    public static readonly Rl.Color PlayerEye = new(24, 24, 32, 255);

    public static readonly Rl.Color Hazard = new(86, 20, 24, 255);
    public static readonly Rl.Color HazardEdge = new(255, 176, 138, 255);
    public static readonly Rl.Color HazardWarn = new(255, 190, 140, 150);

    public static readonly Rl.Color Post = new(230, 230, 230, 255);
    public static readonly Rl.Color PostDark = new(150, 154, 164, 255);
    public static readonly Rl.Color Flag = new(86, 180, 233, 255);
    public static readonly Rl.Color FlagGlow = new(86, 180, 233, 70);

    public static readonly Rl.Color SignBoard = new(92, 64, 40, 235);
    public static readonly Rl.Color SignEdge = new(52, 34, 20, 255);
    public static readonly Rl.Color SignWords = new(250, 244, 228, 255);
    public static readonly Rl.Color KeyCap = new(240, 236, 226, 255);
    public static readonly Rl.Color KeyCapEdge = new(168, 160, 146, 255);
    public static readonly Rl.Color KeyCapText = new(30, 30, 40, 255);

    public static readonly Rl.Color Goal = new(240, 240, 240, 255);
    public static readonly Rl.Color GoalDark = new(30, 30, 40, 255);

    public static readonly Rl.Color Exit = new(204, 121, 167, 255);
    public static readonly Rl.Color ExitCore = new(255, 236, 248, 230);
    public static readonly Rl.Color ExitGlow = new(204, 121, 167, 60);

    public static readonly Rl.Color Spring = new(230, 230, 230, 255);
    public static readonly Rl.Color SpringPad = new(0, 114, 178, 255);

    public static readonly Rl.Color OtherTrigger = new(204, 121, 167, 255);
    public static readonly Rl.Color Shadow = new(0, 0, 0, 70);

    public static readonly Rl.Color TextShadow = new(0, 0, 0, 160);

    // On-screen controls: translucent, so the level shows through them.
    public static readonly Rl.Color ControlFill = new(255, 255, 255, 36);
    public static readonly Rl.Color ControlEdge = new(255, 255, 255, 110);
    public static readonly Rl.Color ControlHandle = new(255, 255, 255, 96);
    public static readonly Rl.Color ControlHeld = new(255, 255, 255, 150);
    public static readonly Rl.Color ControlLabel = new(255, 255, 255, 220);

    public static readonly Theme Meadow = new(
        "meadow", Backdrop.Hills,
        SkyTop: new(16, 24, 44, 255), SkyBottom: new(38, 64, 88, 255),
        Far: new(30, 48, 66, 255), Near: new(36, 62, 70, 255),
        Ground: Ground, GroundEdge: GroundEdge, GroundTop: GroundTop,
        Block: Block, BlockEdge: BlockEdge, BlockTop: BlockTop,
        Grip: new(127, 156, 100, 255), GripRidge: new(196, 226, 154, 255),
        Lava: new(94, 18, 14, 255), LavaGlow: new(255, 138, 42, 255),
        Platform: new(168, 130, 92, 255), PlatformTop: new(222, 196, 150, 255),
        Belt: new(52, 54, 62, 255), BeltMark: new(170, 176, 190, 255));

    public static readonly Theme Caves = new(
        "caves", Backdrop.Caverns,
        SkyTop: new(12, 10, 20, 255), SkyBottom: new(34, 26, 46, 255),
        Far: new(26, 22, 38, 255), Near: new(40, 32, 54, 255),
        Ground: new(144, 133, 162, 255), GroundEdge: new(110, 100, 130, 255), GroundTop: new(120, 184, 160, 255),
        Block: new(148, 138, 168, 255), BlockEdge: new(114, 104, 138, 255), BlockTop: new(192, 184, 210, 255),
        Grip: new(111, 142, 140, 255), GripRidge: new(178, 220, 212, 255),
        Lava: new(94, 18, 14, 255), LavaGlow: new(255, 138, 42, 255),
        Platform: new(120, 96, 74, 255), PlatformTop: new(190, 160, 120, 255),
        Belt: new(40, 38, 50, 255), BeltMark: new(150, 146, 170, 255));

    public static readonly Theme Factory = new(
        "factory", Backdrop.Works,
        SkyTop: new(18, 20, 26, 255), SkyBottom: new(44, 46, 56, 255),
        Far: new(30, 33, 41, 255), Near: new(40, 44, 54, 255),
        Ground: new(131, 139, 149, 255), GroundEdge: new(100, 107, 116, 255), GroundTop: new(196, 204, 214, 255),
        Block: new(168, 152, 120, 255), BlockEdge: new(133, 118, 88, 255), BlockTop: new(216, 202, 168, 255),
        Grip: new(124, 136, 150, 255), GripRidge: new(198, 210, 222, 255),
        Lava: new(94, 18, 14, 255), LavaGlow: new(255, 138, 42, 255),
        Platform: new(0, 114, 178, 255), PlatformTop: new(120, 190, 230, 255),
        Belt: new(34, 36, 42, 255), BeltMark: new(200, 206, 216, 255));

    public static readonly Theme Sky = new(
        "sky", Backdrop.Clouds,
        SkyTop: new(20, 16, 48, 255), SkyBottom: new(72, 54, 104, 255),
        Far: new(52, 44, 86, 255), Near: new(84, 72, 124, 255),
        Ground: new(135, 137, 154, 255), GroundEdge: new(105, 107, 124, 255), GroundTop: new(240, 240, 250, 255),
        Block: new(176, 184, 216, 255), BlockEdge: new(140, 148, 182, 255), BlockTop: new(226, 230, 246, 255),
        Grip: new(146, 170, 184, 255), GripRidge: new(220, 240, 246, 255),
        Lava: new(94, 18, 14, 255), LavaGlow: new(255, 138, 42, 255),
        Platform: new(150, 120, 170, 255), PlatformTop: new(220, 200, 236, 255),
        Belt: new(48, 44, 70, 255), BeltMark: new(210, 206, 236, 255));

    public static readonly Theme[] Themes = [Meadow, Caves, Factory, Sky];

    /// <summary>The theme a tile layer names; the meadow for none or one not known.</summary>
    public static Theme For(string name)
    {
        foreach (var theme in Themes)
        {
            if (theme.Name == name) return theme;
        }
        return Meadow;
    }

    public static Rl.Color From(Engine.Color color) => new(color.r, color.g, color.b, color.a);

    public static Rl.Color Fade(Rl.Color color, float share) => color with { A = (byte)Math.Clamp(color.A * share, 0, 255) };

    public static Rl.Color Mix(Rl.Color a, Rl.Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>Fill, edge and top strip for a solid tile of this style.</summary>
    public static (Rl.Color Fill, Rl.Color Edge, Rl.Color Top) Solid(Theme theme, string style) => style switch
    {
        "ground" => (theme.Ground, theme.GroundEdge, theme.GroundTop),
        "grip" => (theme.Grip, theme.GripRidge, theme.GripRidge),
        _ => (theme.Block, theme.BlockEdge, theme.BlockTop),
    };
}
