using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// Spikes that come and go, as far out as their progress says. Sunk, a grate in the floor with the teeth's
/// outlines faintly over it, so where they will come out shows. The warning is the same lead before every rise:
/// the grate glows hotter and the tips creep out of it as the warning runs (its phase, 0 to 1), blinking, so the
/// tell reads in grey and without colour. Before they sink the teeth draw back and go dull, steadily and without a
/// blink or a glow, so the cue to set off is not taken for the rise's warning. State: 0 sunk, 1 warning, 2 out; the
/// phase is the warning's, or the sink cue's while out.
/// </summary>
internal sealed class TimedSpikesDrawer : LookDrawer
{
    private const int Warning = 1;
    private const int Up = 2;
    private const float Creep = 0.22f;
    // How far back the teeth have drawn as they sink: enough to see at a glance, still plainly out and deadly.
    private const float DrawBack = 0.4f;
    private static readonly Rl.Color Dull = new(115, 110, 125, 255);

    public override string Look => "timed spikes";
    public override Vector2 Reach => new(0, 8);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var min = look.min;
        var width = look.size.X;
        var raised = look.progress;
        if (look.state == Up)
        {
            var sinking = look.phase;
            var tint = Palette.Mix(Rl.Color.White, Dull, sinking);
            pen.Teeth(min.X, min.Y, width, look.size.Y * raised * (1 - DrawBack * sinking), tint);
            return;
        }
        var draw = pen.Draw;
        var warned = look.state == Warning ? look.phase : 0;
        var grate = warned > 0 ? Palette.Mix(Palette.Shadow with { A = 160 }, Palette.Hazard, 0.3f + 0.6f * warned) : Palette.Shadow with { A = 150 };
        draw.Rectangle(WorldRect(min.X + 0.04f, min.Y, width - 0.08f, 0.12f), grate);
        var teeth = Math.Max(1, (int)MathF.Round(width / 0.5f));
        var tooth = width / teeth;
        var outline = Palette.HazardWarn with { A = (byte)(70 + 120 * warned) };
        for (var k = 0; k < teeth; k++)
        {
            var x = min.X + k * tooth;
            var apex = Point(new Vector2(x + tooth / 2, min.Y + 0.45f));
            draw.Line(Point(new Vector2(x + 0.04f, min.Y + 0.05f)), apex, 0.04f, outline);
            draw.Line(apex, Point(new Vector2(x + tooth - 0.04f, min.Y + 0.05f)), 0.04f, outline);
        }
        if (raised > 0.02f)
        {
            pen.Teeth(min.X, min.Y, width, look.size.Y * raised);
            return;
        }
        if (look.state != Warning) return;
        // Blinking faster as the rise nears.
        var blink = ((int)(pen.Now * (8 + 10 * warned)) & 1) == 0;
        pen.Teeth(min.X, min.Y, width, Creep * (0.4f + 0.6f * warned) * (blink ? 1 : 0.7f));
    }
}
