namespace Pellamor.Desktop;

/// <summary>
/// How a frame is best painted, from its calls alone: everything under the last call that paints the whole window
/// opaque is dropped (a menu's own backdrop hides the world's); a picture that is the same as the last frame's,
/// apart from what drifts, is to be composed into a texture once and then reused. When only the first calls stay
/// the same (a level at rest: its sky, backdrop and ground still, the player breathing), those are composed and
/// reused, and the rest drawn over them call by call; a picture that changes from the start is drawn call by call.
/// A drifting call over a reused picture shows only where no later call of the picture covers it.
/// </summary>
internal sealed class StillFramePlan
{
    public enum Painting { Direct, Compose, Reuse }

    // The fewest calls, and the least share of the frame's, worth keeping in the texture when only the first stay.
    private const int FewestKept = 16;

    private readonly DrawList calls = new();
    // The still calls of the last frame, from its first visible one.
    private readonly List<DrawCall> held = new(512);
    private readonly List<Raylib_cs.Rectangle> covers = new(256);
    // How many of the held calls the texture holds: none, the first few, or all.
    private int kept;
    private int heldWidth, heldHeight, heldVersion;
    // Where, among the held calls, the drifting ones were drawn.
    private int driftAt;

    /// <summary>What the renderers draw into.</summary>
    public IDraw Calls => calls;

    /// <summary>The frame's calls as the renderers made them.</summary>
    public IReadOnlyList<DrawCall> Made => calls.Calls;

    /// <summary>Which of <see cref="Made"/> drift.</summary>
    public IReadOnlyList<bool> Drifts => calls.Drifts;

    /// <summary>The still calls of the frame, from its first visible one.</summary>
    public IReadOnlyList<DrawCall> Held => held;

    /// <summary>How many of <see cref="Held"/>, from the first, a composed picture is made of.</summary>
    public int Kept => kept;

    /// <summary>The first of <see cref="Made"/> to draw over the composed picture, call by call.</summary>
    public int ResumeAt { get; private set; }

    /// <summary>The world's camera where the kept calls end inside it, for the calls after them.</summary>
    public Raylib_cs.Camera2D? CameraAtCut { get; private set; }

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
        var drifts = calls.Drifts;
        VisibleFrom = FirstVisible(made, width, height);
        ResumeAt = made.Count;
        CameraAtCut = null;
        // A minimised window has no pixels to keep.
        if (width <= 0 || height <= 0)
        {
            held.Clear();
            heldWidth = -1;
            kept = 0;
            return Painting.Direct;
        }
        var (common, resume) = width == heldWidth && height == heldHeight && version == heldVersion ? Common(made, drifts) : (0, VisibleFrom);
        if (held.Count > 0 && common == held.Count && resume == made.Count)
        {
            if (kept == held.Count) return Painting.Reuse;
            Keep(held.Count);
            return Painting.Compose;
        }
        if (kept > 0 && common >= kept)
        {
            ResumeAt = After(made, drifts, kept);
            CameraAtCut = OpenCamera(kept);
            Hold(made, drifts, width, height, version);
            return Painting.Reuse;
        }
        var cut = Whole(common);
        var stillCalls = Hold(made, drifts, width, height, version);
        if (cut < FewestKept || cut * 2 < stillCalls)
        {
            kept = 0;
            return Painting.Direct;
        }
        Keep(cut);
        ResumeAt = After(made, drifts, cut);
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

    /// <summary>
    /// How many of the held calls, from the first, the frame's still calls repeat, and the index in
    /// <paramref name="made"/> of its first still call past them.
    /// </summary>
    private (int Common, int Resume) Common(IReadOnlyList<DrawCall> made, IReadOnlyList<bool> drifts)
    {
        var j = 0;
        for (var i = VisibleFrom; i < made.Count; i++)
        {
            if (drifts[i]) continue;
            if (j == held.Count || !DrawCall.Same(made[i], held[j])) return (j, i);
            j++;
        }
        return (j, made.Count);
    }

    /// <summary>The index in <paramref name="made"/> just past its <paramref name="count"/>th still call from the first visible one.</summary>
    private int After(IReadOnlyList<DrawCall> made, IReadOnlyList<bool> drifts, int count)
    {
        var j = 0;
        for (var i = VisibleFrom; i < made.Count; i++)
        {
            if (drifts[i]) continue;
            if (j == count) return i;
            j++;
        }
        return made.Count;
    }

    /// <summary>The first <paramref name="count"/> held calls, or fewer so that no still picture is cut in two.</summary>
    private int Whole(int count)
    {
        var open = -1;
        for (var i = 0; i < count; i++)
        {
            if (held[i].Kind == DrawKind.BeginPicture) open = i;
            else if (held[i].Kind == DrawKind.EndPicture) open = -1;
        }
        return open >= 0 ? open : count;
    }

    private Raylib_cs.Camera2D? OpenCamera(int count)
    {
        Raylib_cs.Camera2D? camera = null;
        for (var i = 0; i < count; i++)
        {
            if (held[i].Kind == DrawKind.BeginMode2D) camera = held[i].Camera;
            else if (held[i].Kind == DrawKind.EndMode2D) camera = null;
        }
        return camera;
    }

    /// <summary>The first <paramref name="count"/> held calls into the texture.</summary>
    private void Keep(int count)
    {
        kept = count;
        CameraAtCut = OpenCamera(count);
        FindCovers(count);
    }

    /// <summary>The frame's still calls, from its first visible one, as the held ones; returns how many they are.</summary>
    private int Hold(IReadOnlyList<DrawCall> made, IReadOnlyList<bool> drifts, int width, int height, int version)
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
        return held.Count;
    }

    /// <summary>The boxes of the kept calls drawn after the specks, which hide them.</summary>
    private void FindCovers(int count)
    {
        covers.Clear();
        if (driftAt < 0) return;
        Raylib_cs.Camera2D? camera = null;
        var corner = System.Numerics.Vector2.Zero;
        for (var i = driftAt; i < count; i++)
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
