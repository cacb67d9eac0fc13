using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// Spikes that come and go, as far out as their progress says. Sunk, a grate in the floor with the teeth's
/// outlines faintly over it, so where they will come out shows; while a warning is on, the tips blink just out of
/// the grate. State: 0 sunk, 1 warning, 2 out.
/// </summary>
internal sealed class TimedSpikesDrawer : LookDrawer
{
    private const int Warning = 1;
    private const int Up = 2;

    public override string Look => "timed spikes";
    public override Vector2 Reach => new(0, 8);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var min = look.min;
        var width = look.size.X;
        var raised = look.progress;
        if (look.state == Up)
        {
            pen.Teeth(min.X, min.Y, width, look.size.Y * raised);
            return;
        }
        var draw = pen.Draw;
        draw.Rectangle(WorldRect(min.X + 0.04f, min.Y, width - 0.08f, 0.1f), Palette.Shadow with { A = 140 });
        var teeth = Math.Max(1, (int)MathF.Round(width / 0.5f));
        var tooth = width / teeth;
        var outline = Palette.HazardWarn with { A = 70 };
        for (var k = 0; k < teeth; k++)
        {
            var x = min.X + k * tooth;
            var apex = Point(new Vector2(x + tooth / 2, min.Y + 0.45f));
            draw.Line(Point(new Vector2(x + 0.04f, min.Y + 0.05f)), apex, 0.04f, outline);
            draw.Line(apex, Point(new Vector2(x + tooth - 0.04f, min.Y + 0.05f)), 0.04f, outline);
        }
        if (raised > 0.02f) pen.Teeth(min.X, min.Y, width, look.size.Y * raised);
        else if (look.state == Warning && ((int)(pen.Now * 12) & 1) == 0) pen.Teeth(min.X, min.Y, width, 0.16f);
    }
}
