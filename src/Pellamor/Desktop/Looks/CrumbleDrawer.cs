using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// Planks that give way: a crack that says they will not hold, reddened once stood on, jostling while they shake,
/// fading back in when they return. State: 0 resting, 1 shaking, then falling; progress how far faded back in.
/// </summary>
internal sealed class CrumbleDrawer : LookDrawer
{
    private const int Resting = 0;
    private const int Shaking = 1;

    public override string Look => "crumble";
    public override WorldLayer Layer => WorldLayer.Platforms;
    public override Vector2 Reach => new(0, 2);

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var draw = pen.Draw;
        var theme = pen.Theme;
        var c = look.center;
        var size = look.size;
        var alpha = look.progress;
        var left = c.X - size.X / 2;
        var bottom = c.Y - size.Y / 2;
        var planks = Math.Max(1, (int)MathF.Round(size.X / 0.5f));
        var plank = size.X / planks;
        var fill = look.state == Resting ? theme.Platform : Palette.Mix(theme.Platform, Palette.Hazard, 0.35f);
        for (var i = 0; i < planks; i++)
        {
            var drop = look.state == Shaking ? (i % 2) * 0.03f : 0;
            draw.Rectangle(WorldRect(left + i * plank + 0.02f, bottom - drop, plank - 0.04f, size.Y), Palette.Fade(fill, alpha));
            draw.Rectangle(WorldRect(left + i * plank + 0.02f, bottom + size.Y - 0.1f - drop, plank - 0.04f, 0.08f), Palette.Fade(theme.PlatformTop, alpha));
        }
        var crack = Palette.Fade(Palette.Shadow with { A = 160 }, alpha);
        draw.Line(Point(new Vector2(c.X - 0.1f, bottom + size.Y)), Point(new Vector2(c.X + 0.05f, bottom + size.Y * 0.45f)), 0.05f, crack);
        draw.Line(Point(new Vector2(c.X + 0.05f, bottom + size.Y * 0.45f)), Point(new Vector2(c.X - 0.05f, bottom)), 0.05f, crack);
    }
}
