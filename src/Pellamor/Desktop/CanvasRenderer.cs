using System.Numerics;
using Pellamor.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Draws the user interface over the world, laid out on the canvas and scaled to the window: images and shapes fill
/// their rectangles, buttons draw their face in the colour of their state and a ring when they have the focus,
/// icons are drawn from shapes, texts sit in their rectangles, and the on-screen controls (while shown) are
/// translucent circles and rounded buttons. Parts are drawn in hierarchy order, scene by scene, so a panel covers
/// what lies under it and the keep-alive scene's screens cover every scene's canvas. A scene transition darkens
/// everything last.
/// </summary>
internal sealed class CanvasRenderer(Fonts fonts, IDraw draw)
{
    private const int CornerSegments = 8;
    private const int RingSegments = 48;

    private readonly List<Component> parts = new();
    private readonly IconPainter icons = new(draw);
    // The notices' lines as they were broken, by their text, for the font size and room they were broken at.
    private readonly Dictionary<string, string[]> noticeLines = new(StringComparer.Ordinal);
    private (int Size, float Room) noticeLinesSize;
    private float scale = 1;
    private float textScale = 1;
    // The window corner of the still picture being drawn, which its parts are drawn relative to, and whether one is.
    private Vector2 origin;
    private bool inPicture;

    /// <summary>Gathers by a walk of the whole tree each frame rather than from the world's kept list: for tests that compare the two.</summary>
    public bool walksTree { get; init; } = DrawListSource.WalksTree;

    public void Draw(World world, int width, int height, CanvasScale canvas)
    {
        scale = canvas.Factor;
        textScale = world.Screen.textScale;
        if (walksTree) world.CollectActive(parts);
        else world.DrawLists.Canvas(parts);
        var controlsShown = world.Input.OnScreen.visible;
        Transform? picture = null;
        GameObject? last = null;
        foreach (var part in parts)
        {
            if (!ReferenceEquals(part.gameObject, last))
            {
                last = part.gameObject;
                if (picture is not null && !Holds(picture, part.transform)) picture = EndPicture();
                if (picture is null && last.GetComponent<StillPicture>() is not null && last.GetComponent<RectTransform>() is { } whole)
                {
                    var corner = Scaled(whole.GetScreenRect(canvas.Width, canvas.Height));
                    origin = new Vector2(corner.X, corner.Y);
                    inPicture = true;
                    // Drawn at a whole pixel, so its parts keep their own roundings wherever it slides to.
                    draw.BeginPicture(new Vector2(MathF.Round(corner.X), MathF.Round(corner.Y)));
                    picture = part.transform;
                }
            }
            if (part is OnScreenControl control)
            {
                if (controlsShown) DrawControl(control);
                continue;
            }
            if (part.gameObject.GetComponent<RectTransform>() is not { } rect) continue;
            var box = Scaled(rect.GetScreenRect(canvas.Width, canvas.Height));
            switch (part)
            {
                case Image image:
                    DrawImage(image, box);
                    break;
                case Shape shape:
                    draw.Rectangle(Snap(box), Palette.From(shape.color));
                    break;
                case Button button:
                    DrawButton(button, box);
                    break;
                case Icon icon:
                    icons.Draw(icon.kind, box, Palette.From(Dimmed(icon, icon.color)));
                    break;
                case Text text:
                    DrawText(text, box);
                    break;
            }
        }
        if (picture is not null) EndPicture();
        var fade = world.SceneManager.fade;
        if (fade > 0) draw.Rectangle(new Rl.Rectangle(0, 0, width, height), new Rl.Color(8, 10, 16, (int)MathF.Round(255 * Math.Clamp(fade, 0, 1))));
        DrawNotices(world.Notices, canvas);
    }

    /// <summary>The notices, newest lowest, in dark boxes at the bottom centre, clear of the corner controls; each fades in its last half second.</summary>
    private void DrawNotices(Notices notices, CanvasScale canvas)
    {
        const int FontSize = 22;
        const float Padding = 14, Gap = 8, Bottom = 110, Margin = 40;
        var size = (int)MathF.Round(FontSize * scale);
        var font = fonts.Get(size);
        var spacing = Fonts.Spacing(font, size);
        var y = (canvas.Height - Bottom) * scale;
        for (var i = notices.Shown.Count - 1; i >= 0; i--)
        {
            var notice = notices.Shown[i];
            var opacity = Math.Clamp(notice.remaining / 0.5f, 0, 1);
            var room = (canvas.Width - 2 * Margin - 2 * Padding) * scale;
            var lines = NoticeLines(notice.text, font, size, spacing, room);
            var lineHeight = MeasureTextEx(font, notice.text, size, spacing).Y;
            var widest = 0f;
            foreach (var line in lines) widest = MathF.Max(widest, MeasureTextEx(font, line, size, spacing).X);
            var boxWidth = widest + 2 * Padding * scale;
            var boxHeight = lines.Length * lineHeight + Padding * scale;
            y -= boxHeight;
            var box = new Rl.Rectangle(canvas.Width * scale / 2 - boxWidth / 2, y, boxWidth, boxHeight);
            var color = new Rl.Color(255, 255, 255, (int)MathF.Round(255 * opacity));
            Rounded(box, 10 * scale, new Rl.Color(12, 14, 22, (int)MathF.Round(220 * opacity)));
            for (var l = 0; l < lines.Length; l++)
            {
                DrawLine(lines[l], new Rl.Rectangle(box.X, box.Y + Padding * scale / 2 + l * lineHeight, box.Width, lineHeight), size, TextAlignment.Center, color);
            }
            y -= Gap * scale;
        }
    }

    /// <summary>
    /// A notice in lines no wider than <paramref name="room"/>, broken between words: a long one (a file's path, a
    /// longer language) stays in the window. Kept while the notice shows at that size, so a frame makes nothing.
    /// </summary>
    private string[] NoticeLines(string text, Rl.Font font, int size, float spacing, float room)
    {
        if (noticeLinesSize != (size, room) || noticeLines.Count > 16)
        {
            noticeLines.Clear();
            noticeLinesSize = (size, room);
        }
        if (noticeLines.TryGetValue(text, out var kept)) return kept;
        var broken = MeasureTextEx(font, text, size, spacing).X <= room ? [text] : BreakLines(text, font, size, spacing, room);
        noticeLines[text] = broken;
        return broken;
    }

    private static string[] BreakLines(string text, Rl.Font font, int size, float spacing, float room)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && MeasureTextEx(font, longer, size, spacing).X > room)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines.ToArray();
    }

    /// <summary>
    /// A canvas rectangle in window pixels; in a still picture, from its corner, to 1/64 of a pixel, so that the
    /// picture's calls are the same wherever it stands and the rounding of its place changes none of them.
    /// </summary>
    private Rl.Rectangle Scaled(ScreenRect r)
    {
        if (!inPicture) return new(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
        return new(Fine(r.x * scale - origin.X), Fine(r.y * scale - origin.Y), Fine(r.width * scale), Fine(r.height * scale));
    }

    private static float Fine(float pixels) => MathF.Round(pixels * 64) / 64;

    private Transform? EndPicture()
    {
        draw.EndPicture();
        origin = Vector2.Zero;
        inPicture = false;
        return null;
    }

    private static bool Holds(Transform picture, Transform part)
    {
        for (var t = part; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, picture)) return true;
        }
        return false;
    }

    private static Rl.Rectangle Snap(Rl.Rectangle r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    private void DrawControl(OnScreenControl control)
    {
        var box = Snap(Scaled(control.screenRect));
        switch (control)
        {
            case OnScreenJoystick stick:
            {
                // The base ring shows how far the handle goes; the handle follows the finger.
                var centre = new Vector2(MathF.Round(box.X + box.Width / 2), MathF.Round(box.Y + box.Height / 2));
                var radius = stick.radius * scale;
                var knob = radius * 0.45f;
                draw.Circle(centre, radius + knob * 0.5f, Palette.ControlFill);
                draw.Ring(centre, radius - 1.5f, radius + 1.5f, 0, 360, RingSegments, Palette.ControlEdge);
                draw.Circle(centre + stick.handleOffset * scale, knob, stick.held ? Palette.ControlHeld : Palette.ControlHandle);
                break;
            }
            case OnScreenTouchpad:
                draw.RoundedRectangle(box, 0.15f, CornerSegments, control.held ? Palette.ControlHandle : Palette.ControlFill);
                draw.RoundedRectangleLines(box, 0.15f, CornerSegments, 2, Palette.ControlEdge);
                break;
            case OnScreenButton button:
                draw.RoundedRectangle(box, 0.5f, CornerSegments, button.held ? Palette.ControlHeld : Palette.ControlFill);
                draw.RoundedRectangleLines(box, 0.5f, CornerSegments, 2, Palette.ControlEdge);
                if (button.shownLabel is { Length: > 0 } label) DrawLine(label, box, (int)MathF.Round(MathF.Min(box.Width, box.Height) * 0.3f), TextAlignment.Center, Palette.ControlLabel);
                break;
        }
    }

    private void DrawImage(Image image, Rl.Rectangle box)
    {
        var radius = image.cornerRadius * scale;
        if (image.shadow > 0) Shadow(box, radius, image.shadow * scale);
        var fill = Palette.From(image.color);
        if (image.bottomColor is { } bottom && radius <= 0)
        {
            var r = Snap(box);
            draw.RectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, fill, Palette.From(bottom));
        }
        else if (fill.A > 0) Rounded(box, radius, fill);
        if (image.outlineWidth > 0 && image.outlineColor.a > 0) Outline(box, radius, image.outlineWidth * scale, Palette.From(image.outlineColor));
    }

    private void DrawButton(Button button, Rl.Rectangle box)
    {
        var radius = button.cornerRadius * scale;
        // A face that is only a hover area (a page arrow) casts no shadow.
        if (button.state != ButtonState.Disabled && button.normalColor.a >= 128) Shadow(box, radius, 6 * scale);
        // A pressed face sinks a little.
        var face = button.state == ButtonState.Pressed ? new Rl.Rectangle(box.X, box.Y + 2 * scale, box.Width, box.Height) : box;
        Rounded(face, radius, Palette.From(button.faceColor));
        if (button.state == ButtonState.Highlighted) Outline(face, radius, 2 * scale, new Rl.Color(255, 255, 255, 90));
        if (button.showsFocus)
        {
            var gap = 6 * scale;
            var ring = new Rl.Rectangle(box.X - gap, box.Y - gap, box.Width + 2 * gap, box.Height + 2 * gap);
            Outline(ring, radius + gap, 3 * scale, Palette.From(button.focusColor));
        }
    }

    private void Rounded(Rl.Rectangle box, float radius, Rl.Color color)
    {
        var r = Snap(box);
        if (radius <= 0.5f || r.Width <= 0 || r.Height <= 0)
        {
            draw.Rectangle(r, color);
            return;
        }
        draw.RoundedRectangle(r, Roundness(r, radius), CornerSegments, color);
    }

    private void Outline(Rl.Rectangle box, float radius, float thickness, Rl.Color color)
    {
        // raylib draws rounded lines outside the rectangle: shrink it so the line lies just inside the edge.
        var r = Snap(new Rl.Rectangle(box.X + thickness, box.Y + thickness, box.Width - 2 * thickness, box.Height - 2 * thickness));
        if (r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0.5f)
        {
            draw.RectangleLines(new Rl.Rectangle(r.X - thickness, r.Y - thickness, r.Width + 2 * thickness, r.Height + 2 * thickness), thickness, color);
            return;
        }
        draw.RoundedRectangleLines(r, Roundness(r, MathF.Max(1, radius - thickness)), CornerSegments, thickness, color);
    }

    private static float Roundness(Rl.Rectangle r, float radius) => Math.Clamp(2 * radius / MathF.Min(r.Width, r.Height), 0, 1);

    /// <summary>A soft shadow: a few widening layers, faint, a little below the part.</summary>
    private void Shadow(Rl.Rectangle box, float radius, float size)
    {
        for (var i = 3; i >= 1; i--)
        {
            var grow = size * i / 3;
            var layer = new Rl.Rectangle(box.X - grow / 2, box.Y - grow / 2 + size / 2, box.Width + grow, box.Height + grow);
            Rounded(layer, radius + grow / 2, new Rl.Color(0, 0, 0, 22));
        }
    }

    private void DrawText(Text text, Rl.Rectangle box)
    {
        if (text.text.Length == 0) return;
        DrawLine(text.text, box, Sized(text, box), text.alignment, Palette.From(Dimmed(text, text.color)));
    }

    /// <summary>
    /// The text's pixel size at the player's text size: larger by that factor as far as its box allows, so a
    /// layout never overlaps itself, and never smaller than designed. Text that already fills its box stays as it is.
    /// </summary>
    private int Sized(Text text, Rl.Rectangle box)
    {
        var designed = text.fontSize * scale;
        if (textScale <= 1) return (int)MathF.Round(designed);
        var size = Math.Max(1, (int)MathF.Round(designed));
        var font = fonts.Get(size);
        var width = MeasureTextEx(font, text.text, size, Fonts.Spacing(font, size)).X;
        // A little air at the ends, so a grown text never touches its neighbour.
        var room = MathF.Min(width > 0 ? box.Width * 0.9f / width : textScale, box.Height / designed);
        return (int)MathF.Round(designed * Math.Clamp(room, 1, textScale));
    }

    private void DrawLine(string line, Rl.Rectangle box, int fontSize, TextAlignment alignment, Rl.Color color)
    {
        var size = Math.Max(1, fontSize);
        fonts.Cover(line);
        var font = fonts.Get(size);
        var spacing = Fonts.Spacing(font, size);
        var measured = MeasureTextEx(font, line, size, spacing);
        var x = alignment switch
        {
            TextAlignment.Left => box.X,
            TextAlignment.Right => box.X + box.Width - measured.X,
            _ => box.X + box.Width / 2 - measured.X / 2,
        };
        var at = new Vector2(MathF.Round(x), MathF.Round(box.Y + box.Height / 2 - measured.Y / 2));
        // A soft drop shadow keeps light text readable over light parts of the level.
        var shadow = Palette.TextShadow with { A = (byte)(Palette.TextShadow.A * color.A / 255) };
        var drop = MathF.Max(1, MathF.Round(size / 16f));
        draw.Text(font, line, at + new Vector2(drop, drop), size, spacing, shadow);
        draw.Text(font, line, at, size, spacing, color);
    }

    /// <summary>Texts and icons on a button that takes no presses keep only part of their opacity.</summary>
    private static Engine.Color Dimmed(Component part, Engine.Color color)
    {
        for (var t = part.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Button>() is { } button)
            {
                return button.interactable ? color : color with { a = (byte)MathF.Round(color.a * button.disabledTextOpacity) };
            }
        }
        return color;
    }
}
