using System.Numerics;
using Pellamor.Desktop;
using Rl = Raylib_cs;

namespace Pellamor.Bench.Window;

/// <summary>
/// How many window pixels a frame's calls paint, each call's shape clipped to the window: with a software renderer
/// the filled pixels are the cost, so this is the frame's overdraw once divided by the window's area. Shapes are
/// measured by their own area (a triangle's, a disc's), a text by its glyph boxes, about half as wide as tall.
/// What the still-frame cache paints in place of the calls (its textures, the still pictures' quads) is measured by
/// <see cref="AsPainted"/>.
/// </summary>
internal static class PaintedArea
{
    /// <param name="picturesAsQuads">The still pictures' quads, where they were drawn so: their calls are then left out.</param>
    public static double Of(IEnumerable<DrawCall> calls, int width, int height, IReadOnlyList<Rl.Rectangle>? picturesAsQuads = null)
    {
        var window = new Rl.Rectangle(0, 0, width, height);
        Rl.Camera2D? camera = null;
        var corner = Vector2.Zero;
        var inPicture = false;
        double area = 0;
        foreach (var quad in picturesAsQuads ?? []) area += Clip(quad, window);
        foreach (var call in calls)
        {
            switch (call.Kind)
            {
                case DrawKind.BeginMode2D:
                    camera = call.Camera;
                    continue;
                case DrawKind.EndMode2D:
                    camera = null;
                    continue;
                case DrawKind.BeginPicture:
                    corner = new Vector2(call.Box.X, call.Box.Y);
                    inPicture = true;
                    continue;
                case DrawKind.EndPicture:
                    corner = Vector2.Zero;
                    inPicture = false;
                    continue;
            }
            if (inPicture && picturesAsQuads is not null) continue;
            var zoom = camera?.Zoom ?? 1;
            var box = call.Bounds(camera);
            box = box with { X = box.X + corner.X, Y = box.Y + corner.Y };
            var visible = Clip(box, window);
            if (visible <= 0) continue;
            var full = box.Width * box.Height;
            // A shape smaller than its bounding box paints its own share of the visible part.
            area += visible * (full > 0 ? Math.Min(1, Own(call, zoom) / full) : 0);
        }
        return area;
    }

    /// <summary>The shape's own area in window pixels, before clipping.</summary>
    private static double Own(in DrawCall call, float zoom)
    {
        var z2 = (double)zoom * zoom;
        return call.Kind switch
        {
            DrawKind.Triangle => Math.Abs((call.B.X - call.A.X) * (call.C.Y - call.A.Y) - (call.B.Y - call.A.Y) * (call.C.X - call.A.X)) / 2 * z2,
            DrawKind.Line => Vector2.Distance(call.A, call.B) * call.F1 * z2,
            DrawKind.Circle => Math.PI * call.F1 * call.F1 * z2,
            DrawKind.CircleSector => Math.PI * call.F1 * call.F1 * Math.Abs(call.F3 - call.F2) / 360 * z2,
            DrawKind.Ring => Math.PI * (call.F2 * call.F2 - call.F1 * call.F1) * Math.Abs(call.F4 - call.F3) / 360 * z2,
            DrawKind.RectangleLines => 2 * (Math.Abs(call.Box.Width) + Math.Abs(call.Box.Height)) * call.F1 * z2,
            DrawKind.RoundedRectangleLines => 2 * (Math.Abs(call.Box.Width) + Math.Abs(call.Box.Height)) * call.F2 * z2,
            DrawKind.Text => (call.Text?.Length ?? 0) * call.F1 * call.F1 * 0.5 * z2,
            _ => Math.Abs(call.Box.Width * call.Box.Height) * z2,
        };
    }

    private static double Clip(Rl.Rectangle r, Rl.Rectangle window)
    {
        var w = Math.Min(r.X + r.Width, window.Width) - Math.Max(r.X, window.X);
        var h = Math.Min(r.Y + r.Height, window.Height) - Math.Max(r.Y, window.Y);
        return w > 0 && h > 0 ? (double)w * h : 0;
    }

    /// <summary>
    /// What the still-frame cache painted of its last frame: the calls it made, its texture (and what went into it),
    /// the specks over it and the calls drawn over the kept part.
    /// </summary>
    public static double AsPainted(StillFrames still, int width, int height)
    {
        var plan = still.Plan;
        var quads = still.PicturesDrawn;
        if (still.Last == StillFramePlan.Painting.Direct) return Of(plan.Made.Skip(plan.VisibleFrom), width, height, quads);
        var drifting = plan.Made.Take(plan.ResumeAt).Where((_, i) => i >= plan.VisibleFrom && plan.Drifts[i] && plan.Shows(i));
        var over = plan.Made.Skip(plan.ResumeAt);
        var painted = (double)width * height + Of(drifting, width, height) + Of(over, width, height, quads);
        return still.Last == StillFramePlan.Painting.Compose ? painted + Of(plan.Held.Take(plan.Kept), width, height) : painted;
    }
}
