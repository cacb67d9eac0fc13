using System.Numerics;
using Pellamor.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Draws the user interface over the world, one unit per pixel: a shape on a canvas rectangle fills it, a text is
/// centred in it, and the on-screen controls (while shown) are translucent circles and rounded buttons. Parts are
/// drawn in hierarchy order, scene by scene, so a panel covers what lies under it and the keep-alive scene's
/// screens cover every scene's canvas.
/// </summary>
internal sealed class CanvasRenderer(Fonts fonts, IDraw draw)
{
    private const int CornerSegments = 8;
    private const int RingSegments = 48;

    private readonly List<Component> parts = new();

    public void Draw(World world, int width, int height)
    {
        world.CollectActive(parts);
        var controlsShown = world.Input.OnScreen.visible;
        foreach (var part in parts)
        {
            if (part is Shape shape && shape.gameObject.GetComponent<RectTransform>() is { } shapeRect)
            {
                var r = shapeRect.GetScreenRect(width, height);
                draw.Rectangle(new Rl.Rectangle(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height)), Palette.From(shape.color));
            }
            else if (part is Text text && text.text.Length > 0 && text.gameObject.GetComponent<RectTransform>() is { } textRect)
            {
                DrawCentred(text.text, textRect.GetScreenRect(width, height), text.fontSize, Palette.From(text.color));
            }
            else if (part is OnScreenControl control && controlsShown)
            {
                DrawControl(control);
            }
        }
    }

    private void DrawControl(OnScreenControl control)
    {
        var r = control.screenRect;
        var box = new Rl.Rectangle(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height));
        switch (control)
        {
            case OnScreenJoystick stick:
            {
                // The base ring shows how far the handle goes; the handle follows the finger.
                var centre = new Vector2(MathF.Round(r.centerX), MathF.Round(r.centerY));
                var knob = stick.radius * 0.45f;
                draw.Circle(centre, stick.radius + knob * 0.5f, Palette.ControlFill);
                draw.Ring(centre, stick.radius - 1.5f, stick.radius + 1.5f, 0, 360, RingSegments, Palette.ControlEdge);
                draw.Circle(centre + stick.handleOffset, knob, stick.held ? Palette.ControlHeld : Palette.ControlHandle);
                break;
            }
            case OnScreenTouchpad:
                draw.RoundedRectangle(box, 0.15f, CornerSegments, control.held ? Palette.ControlHandle : Palette.ControlFill);
                draw.RoundedRectangleLines(box, 0.15f, CornerSegments, 2, Palette.ControlEdge);
                break;
            case OnScreenButton button:
                draw.RoundedRectangle(box, 0.5f, CornerSegments, button.held ? Palette.ControlHeld : Palette.ControlFill);
                draw.RoundedRectangleLines(box, 0.5f, CornerSegments, 2, Palette.ControlEdge);
                if (button.label.Length > 0) DrawCentred(button.label, r, (int)MathF.Round(MathF.Min(r.width, r.height) * 0.3f), Palette.ControlLabel);
                break;
        }
    }

    private void DrawCentred(string line, ScreenRect box, int fontSize, Rl.Color color)
    {
        var size = Math.Max(1, fontSize);
        var font = fonts.Get(size);
        var spacing = Fonts.Spacing(font, size);
        var measured = MeasureTextEx(font, line, size, spacing);
        var at = new Vector2(MathF.Round(box.centerX - measured.X / 2), MathF.Round(box.centerY - measured.Y / 2));
        // A soft drop shadow keeps light text readable over light parts of the level.
        var shadow = Palette.TextShadow with { A = (byte)(Palette.TextShadow.A * color.A / 255) };
        var drop = MathF.Max(1, MathF.Round(size / 16f));
        draw.Text(font, line, at + new Vector2(drop, drop), size, spacing, shadow);
        draw.Text(font, line, at, size, spacing, color);
    }
}
