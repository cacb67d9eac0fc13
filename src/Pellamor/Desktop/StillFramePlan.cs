namespace Pellamor.Desktop;

/// <summary>
/// How a frame is best painted, from its calls alone: everything under the last call that paints the whole window
/// opaque is dropped (a menu's own backdrop hides the world's); a picture that is the same as the last frame's,
/// apart from what drifts, is to be composed into a texture once and then reused; one that changes is drawn call
/// by call. A drifting call over a reused picture shows only where no later call of the picture covers it.
/// </summary>
internal sealed class StillFramePlan
{
    public enum Painting { Direct, Compose, Reuse }

    private readonly DrawList calls = new();
    // The still calls of the last frame, from its first visible one: what the texture holds once composed.
    private readonly List<DrawCall> held = new(512);
    private readonly List<Raylib_cs.Rectangle> covers = new(256);
    private bool composed;
    private int heldWidth, heldHeight, heldVersion;
    // Where, among the held calls, the drifting ones were drawn.
    private int driftAt;

    /// <summary>What the renderers draw into.</summary>
    public IDraw Calls => calls;

    /// <summary>The frame's calls as the renderers made them.</summary>
    public IReadOnlyList<DrawCall> Made => calls.Calls;

    /// <summary>Which of <see cref="Made"/> drift.</summary>
    public IReadOnlyList<bool> Drifts => calls.Drifts;

    /// <summary>What a composed picture is made of.</summary>
    public IReadOnlyList<DrawCall> Held => held;

    /// <summary>The first of <see cref="Made"/> that shows: the last that covers the window, or the first.</summary>
    public int VisibleFrom { get; private set; }

    public void Begin() => calls.Clear();

    /// <summary>
    /// How to paint the frame just drawn. <paramref name="version"/> changes whenever a texture the calls name may
    /// hold other pixels under the same name (fonts made again, the atlas at another scale).
    /// </summary>
    public Painting Decide(int width, int height, int version)
    {
        var made = calls.Calls;
        VisibleFrom = FirstVisible(made, width, height);
        // A minimised window has no pixels to keep.
        if (width <= 0 || height <= 0)
        {
            held.Clear();
            heldWidth = -1;
            return Painting.Direct;
        }
        if (!SameAsHeld(made, calls.Drifts, width, height, version))
        {
            Hold(made, calls.Drifts, width, height, version);
            return Painting.Direct;
        }
        if (composed) return Painting.Reuse;
        FindCovers();
        composed = true;
        return Painting.Compose;
    }

    /// <summary>Whether call <paramref name="i"/>, a drifting one, shows over the composed picture.</summary>
    public bool Shows(int i)
    {
        var speck = calls.Calls[i].Bounds(null);
        foreach (var box in covers)
        {
            if (speck.X < box.X + box.Width && box.X < speck.X + speck.Width && speck.Y < box.Y + box.Height && box.Y < speck.Y + speck.Height) return false;
        }
        return true;
    }

    private static int FirstVisible(IReadOnlyList<DrawCall> made, int width, int height)
    {
        var first = 0;
        var inWorld = false;
        for (var i = 0; i < made.Count; i++)
        {
            var kind = made[i].Kind;
            if (kind == DrawKind.BeginMode2D) inWorld = true;
            else if (kind == DrawKind.EndMode2D) inWorld = false;
            // A picture's calls are drawn from its corner: they are not where they say, and it is never cut in two.
            else if (kind == DrawKind.BeginPicture) i = StillPictures.EndOf(made, i);
            else if (!inWorld && made[i].Covers(width, height)) first = i;
        }
        return first;
    }

    private bool SameAsHeld(IReadOnlyList<DrawCall> made, IReadOnlyList<bool> drifts, int width, int height, int version)
    {
        if (width != heldWidth || height != heldHeight || version != heldVersion) return false;
        var j = 0;
        for (var i = VisibleFrom; i < made.Count; i++)
        {
            if (drifts[i]) continue;
            if (j == held.Count || !DrawCall.Same(made[i], held[j])) return false;
            j++;
        }
        return j == held.Count;
    }

    private void Hold(IReadOnlyList<DrawCall> made, IReadOnlyList<bool> drifts, int width, int height, int version)
    {
        held.Clear();
        driftAt = -1;
        for (var i = VisibleFrom; i < made.Count; i++)
        {
            if (drifts[i])
            {
                if (driftAt < 0) driftAt = held.Count;
                continue;
            }
            held.Add(made[i]);
        }
        (heldWidth, heldHeight, heldVersion) = (width, height, version);
        composed = false;
    }

    /// <summary>The boxes of the calls drawn after the specks, which hide them.</summary>
    private void FindCovers()
    {
        covers.Clear();
        if (driftAt < 0) return;
        Raylib_cs.Camera2D? camera = null;
        var corner = System.Numerics.Vector2.Zero;
        for (var i = driftAt; i < held.Count; i++)
        {
            var call = held[i];
            if (call.Kind == DrawKind.BeginMode2D) camera = call.Camera;
            else if (call.Kind == DrawKind.EndMode2D) camera = null;
            else if (call.Kind == DrawKind.BeginPicture) corner = new(call.Box.X, call.Box.Y);
            else if (call.Kind == DrawKind.EndPicture) corner = System.Numerics.Vector2.Zero;
            else
            {
                var box = call.Bounds(camera);
                covers.Add(box with { X = box.X + corner.X, Y = box.Y + corner.Y });
            }
        }
    }
}
