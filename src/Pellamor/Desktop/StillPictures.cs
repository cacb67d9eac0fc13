using System.Numerics;
using Pellamor.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// The still pictures of a frame (a level select's pages), each painted into a texture of its own when its calls
/// change and drawn as one quad wherever it stands: a page that slides costs a quad, not its hundred calls. A
/// picture is known by its place among the frame's pictures; one out of the window is neither made nor drawn.
/// </summary>
internal sealed class StillPictures(ILog log) : IDisposable
{
    private const int Largest = 4096;

    private sealed class Picture
    {
        public readonly List<DrawCall> Held = new(256);
        public Rl.RenderTexture2D Texture;
        // The texture's box, relative to the picture's corner.
        public Rl.Rectangle Bounds;
        public int Version;
        public bool Made;
    }

    private readonly List<Picture> pictures = new();
    private readonly List<Rl.Rectangle> drawn = new();
    private bool withoutTexture;

    /// <summary>The window boxes of the quads the last frame drew for its pictures.</summary>
    public IReadOnlyList<Rl.Rectangle> Drawn => drawn;

    /// <summary>How many times a picture was painted into its texture, for the tests.</summary>
    public int Paintings { get; private set; }

    /// <summary>
    /// Brings the textures of the frame's pictures that show up to date with their calls; to be done before the
    /// frame is painted, as a texture cannot be painted into while another is.
    /// </summary>
    public void Prepare(IReadOnlyList<DrawCall> calls, int width, int height, int version)
    {
        drawn.Clear();
        var count = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            if (calls[i].Kind != DrawKind.BeginPicture) continue;
            var end = EndOf(calls, i);
            if (count == pictures.Count) pictures.Add(new Picture());
            var picture = pictures[count++];
            if (!Same(picture, calls, i + 1, end, version))
            {
                picture.Held.Clear();
                for (var c = i + 1; c < end; c++) picture.Held.Add(calls[c]);
                picture.Bounds = BoundsOf(picture.Held);
                picture.Version = version;
                picture.Made = false;
            }
            if (!picture.Made && Shows(picture, calls[i], width, height)) Paint(picture);
            i = end;
        }
        for (var k = pictures.Count - 1; k >= count; k--)
        {
            Unload(pictures[k]);
            pictures.RemoveAt(k);
        }
    }

    /// <summary>
    /// Picture number <paramref name="index"/> of the frame, whose calls begin at <paramref name="begin"/>: drawn as
    /// its quad, or nothing where it is out of the window; false when it has no texture, to be drawn call by call.
    /// </summary>
    public bool Draw(int index, in DrawCall begin, int width, int height)
    {
        if (index >= pictures.Count) return false;
        var picture = pictures[index];
        if (!Shows(picture, begin, width, height)) return true;
        if (!picture.Made) return false;
        var b = picture.Bounds;
        Rl.Rlgl.DrawRenderBatchActive();
        // Its pixels hold colour already multiplied by coverage, as it was painted.
        BeginBlendMode(Rl.BlendMode.AlphaPremultiply);
        // A render texture is stored bottom up.
        DrawTextureRec(picture.Texture.Texture, new Rl.Rectangle(0, 0, b.Width, -b.Height), new Vector2(begin.Box.X + b.X, begin.Box.Y + b.Y), Rl.Color.White);
        EndBlendMode();
        drawn.Add(new Rl.Rectangle(begin.Box.X + b.X, begin.Box.Y + b.Y, b.Width, b.Height));
        return true;
    }

    /// <summary>The index of the end of the picture that begins at <paramref name="begin"/> (the list's end if it is not closed).</summary>
    public static int EndOf(IReadOnlyList<DrawCall> calls, int begin)
    {
        var end = begin + 1;
        while (end < calls.Count && calls[end].Kind != DrawKind.EndPicture) end++;
        return end;
    }

    private static bool Same(Picture picture, IReadOnlyList<DrawCall> calls, int from, int end, int version)
    {
        if (picture.Version != version || picture.Held.Count != end - from) return false;
        for (var c = from; c < end; c++)
        {
            if (!DrawCall.Same(calls[c], picture.Held[c - from])) return false;
        }
        return true;
    }

    private static Rl.Rectangle BoundsOf(List<DrawCall> calls)
    {
        var low = new Vector2(float.PositiveInfinity);
        var high = new Vector2(float.NegativeInfinity);
        foreach (var call in calls)
        {
            if (call.Places) continue;
            var box = call.Bounds(null);
            low = Vector2.Min(low, new Vector2(box.X, box.Y));
            high = Vector2.Max(high, new Vector2(box.X + box.Width, box.Y + box.Height));
        }
        if (!(low.X <= high.X && low.Y <= high.Y)) return default;
        low = new Vector2(MathF.Floor(low.X), MathF.Floor(low.Y));
        var size = Vector2.Min(new Vector2(MathF.Ceiling(high.X), MathF.Ceiling(high.Y)) - low, new Vector2(Largest));
        return new Rl.Rectangle(low.X, low.Y, size.X, size.Y);
    }

    private static bool Shows(Picture picture, in DrawCall begin, int width, int height)
    {
        var b = picture.Bounds;
        var x = begin.Box.X + b.X;
        var y = begin.Box.Y + b.Y;
        return b.Width > 0 && b.Height > 0 && x < width && y < height && x + b.Width > 0 && y + b.Height > 0;
    }

    private void Paint(Picture picture)
    {
        if (withoutTexture) return;
        var (w, h) = ((int)picture.Bounds.Width, (int)picture.Bounds.Height);
        if (!RenderTextures.Sized(ref picture.Texture, w, h))
        {
            picture.Made = false;
            withoutTexture = true;
            log.Warn($"window: no {w}x{h} texture for a still picture; such pictures are drawn call by call");
            return;
        }
        BeginTextureMode(picture.Texture);
        ClearBackground(new Rl.Color(0, 0, 0, 0));
        // Colour blended as on the window, coverage added up: the texture holds colour times coverage, to be laid
        // over the window as it is.
        Rl.Rlgl.SetBlendFactorsSeparate(Rl.Rlgl.SRC_ALPHA, Rl.Rlgl.ONE_MINUS_SRC_ALPHA, Rl.Rlgl.ONE, Rl.Rlgl.ONE_MINUS_SRC_ALPHA, Rl.Rlgl.FUNC_ADD, Rl.Rlgl.FUNC_ADD);
        BeginBlendMode(Rl.BlendMode.CustomSeparate);
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.Translatef(-picture.Bounds.X, -picture.Bounds.Y, 0);
        StillFrames.IssueBlendingAsNeeded(picture.Held, 0, picture.Held.Count, RaylibDraw.Instance, null);
        Rl.Rlgl.PopMatrix();
        EndBlendMode();
        EndTextureMode();
        picture.Made = true;
        Paintings++;
    }

    private static void Unload(Picture picture)
    {
        RenderTextures.Unload(ref picture.Texture);
        picture.Made = false;
    }

    public void Dispose()
    {
        foreach (var picture in pictures) Unload(picture);
        pictures.Clear();
    }
}
