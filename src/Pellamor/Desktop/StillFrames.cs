using System.Numerics;
using Pellamor.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Paints each frame's pixels about once, as <see cref="StillFramePlan"/> decides: a still picture is rendered into
/// a texture the size of the window when it changes and drawn as one quad, with the drifting specks over it; a
/// changing one is drawn call by call as the renderers made it.
/// </summary>
internal sealed class StillFrames(IDraw output, ILog log) : IDisposable
{
    /// <summary>
    /// For tests only: set to "calls", every frame is drawn call by call, with neither texture, so a test has the
    /// plain picture to hold the textures' one against.
    /// </summary>
    public const string PlainVariable = "PELLAMOR_TEST_DRAW";

    private static readonly bool Plain = Environment.GetEnvironmentVariable(PlainVariable) == "calls";

    private readonly StillPictures pictures = new(log);
    private Rl.RenderTexture2D texture;
    private int width, height;
    // Set once the driver could not make the texture: from then on every frame is drawn call by call.
    private bool withoutTexture = Plain;

    public StillFramePlan Plan { get; } = new();

    /// <summary>What the renderers draw into.</summary>
    public IDraw Calls => Plan.Calls;

    /// <summary>How the last frame was painted.</summary>
    public StillFramePlan.Painting Last { get; private set; }

    /// <summary>What changes when a texture the calls name may hold other pixels under the same name.</summary>
    public static int Version(Fonts fonts, Art art) => HashCode.Combine(fonts.Generation, art.Generation);

    /// <summary>Starts a frame.</summary>
    public void Begin() => Plan.Begin();

    /// <summary>How many times a still picture was painted into its texture.</summary>
    public int PicturePaintings => pictures.Paintings;

    /// <summary>The window boxes of the quads the last frame drew for its still pictures.</summary>
    public IReadOnlyList<Rl.Rectangle> PicturesDrawn => pictures.Drawn;

    /// <summary>Paints the frame the renderers drew since <see cref="Begin"/>.</summary>
    public void End(int width, int height, int version)
    {
        var made = Plan.Made;
        (this.width, this.height) = (width, height);
        Last = Plan.Decide(width, height, version);
        if (!Plain) pictures.Prepare(made, width, height, version);
        if (Last == StillFramePlan.Painting.Compose && !Compose(width, height)) Last = StillFramePlan.Painting.Direct;
        if (Last == StillFramePlan.Painting.Direct || withoutTexture)
        {
            Last = StillFramePlan.Painting.Direct;
            Issue(made, Plan.VisibleFrom, made.Count, PicturesBefore(Plan.VisibleFrom));
            return;
        }
        DrawTexture(width, height);
        var drifts = Plan.Drifts;
        var resume = Plan.ResumeAt;
        for (var i = Plan.VisibleFrom; i < resume; i++)
        {
            if (drifts[i] && Plan.Shows(i)) made[i].IssueTo(output);
        }
        if (resume == made.Count) return;
        // The rest of the frame over the kept part, in the world's camera where the kept part ends inside it.
        if (Plan.CameraAtCut is { } camera) output.BeginMode2D(camera);
        Issue(made, resume, made.Count, PicturesBefore(resume));
    }

    /// <summary>The held picture into the texture; false, said once in the log, when the driver cannot make one.</summary>
    private bool Compose(int width, int height)
    {
        if (withoutTexture) return false;
        if (!RenderTextures.Sized(ref texture, width, height))
        {
            withoutTexture = true;
            log.Warn($"window: no {width}x{height} texture for still screens; every frame is drawn in full");
            return false;
        }
        BeginTextureMode(texture);
        ClearBackground(Rl.Color.Black);
        Issue(Plan.Held, 0, Plan.Kept, PicturesBefore(Plan.VisibleFrom));
        if (Plan.CameraAtCut is not null) output.EndMode2D();
        EndTextureMode();
        return true;
    }

    /// <summary>
    /// The calls from <paramref name="from"/> to <paramref name="to"/>, each still picture among them as its quad;
    /// <paramref name="firstPicture"/> is the number, among the frame's pictures, of the first of them.
    /// </summary>
    private void Issue(IReadOnlyList<DrawCall> calls, int from, int to, int firstPicture) => IssueBlendingAsNeeded(calls, from, to, output, this, firstPicture);

    /// <summary>How many still pictures the frame's calls begin before index <paramref name="end"/>.</summary>
    private int PicturesBefore(int end)
    {
        var made = Plan.Made;
        var count = 0;
        for (var i = 0; i < end; i++)
        {
            if (made[i].Kind == DrawKind.BeginPicture) count++;
        }
        return count;
    }

    /// <summary>
    /// The calls from <paramref name="from"/> to <paramref name="to"/>, those that paint a solid colour with blending
    /// off: their pixels are the same, and a software renderer then writes them without reading what lies under
    /// them. With <paramref name="frames"/>, a still picture is drawn as its texture where it has one.
    /// </summary>
    internal static void IssueBlendingAsNeeded(IReadOnlyList<DrawCall> calls, int from, int to, IDraw output, StillFrames? frames, int firstPicture = 0)
    {
        var blending = true;
        var picture = firstPicture;
        for (var i = from; i < to; i++)
        {
            var call = calls[i];
            if (call.Kind is not (DrawKind.BeginMode2D or DrawKind.EndMode2D) && call.Solid != !blending)
            {
                Rl.Rlgl.DrawRenderBatchActive();
                if (blending) Rl.Rlgl.DisableColorBlend();
                else Rl.Rlgl.EnableColorBlend();
                blending = !blending;
            }
            if (call.Kind == DrawKind.BeginPicture && frames is not null && frames.pictures.Draw(picture++, call, frames.width, frames.height))
            {
                i = StillPictures.EndOf(calls, i);
                continue;
            }
            call.IssueTo(output);
        }
        if (blending) return;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The composed picture as one quad, unblended: its alpha is what blending left in the texture, not coverage,
    /// and the picture is opaque throughout.
    /// </summary>
    private void DrawTexture(int width, int height)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableColorBlend();
        // A render texture is stored bottom up.
        DrawTextureRec(texture.Texture, new Rl.Rectangle(0, 0, width, -height), Vector2.Zero, Rl.Color.White);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        pictures.Dispose();
        RenderTextures.Unload(ref texture);
    }
}
