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
    private Rl.RenderTexture2D texture;
    // Set once the driver could not make the texture: from then on every frame is drawn call by call.
    private bool withoutTexture;

    public StillFramePlan Plan { get; } = new();

    /// <summary>What the renderers draw into.</summary>
    public IDraw Calls => Plan.Calls;

    /// <summary>How the last frame was painted.</summary>
    public StillFramePlan.Painting Last { get; private set; }

    /// <summary>What changes when a texture the calls name may hold other pixels under the same name.</summary>
    public static int Version(Fonts fonts, Art art) => HashCode.Combine(fonts.Generation, art.Generation);

    /// <summary>Starts a frame.</summary>
    public void Begin() => Plan.Begin();

    /// <summary>Paints the frame the renderers drew since <see cref="Begin"/>.</summary>
    public void End(int width, int height, int version)
    {
        var made = Plan.Made;
        Last = Plan.Decide(width, height, version);
        if (Last == StillFramePlan.Painting.Compose && !Compose(width, height)) Last = StillFramePlan.Painting.Direct;
        if (Last == StillFramePlan.Painting.Direct || withoutTexture)
        {
            Last = StillFramePlan.Painting.Direct;
            Issue(made, Plan.VisibleFrom);
            return;
        }
        DrawTexture(width, height);
        var drifts = Plan.Drifts;
        for (var i = Plan.VisibleFrom; i < made.Count; i++)
        {
            if (drifts[i] && Plan.Shows(i)) made[i].IssueTo(output);
        }
    }

    /// <summary>The held picture into the texture; false, said once in the log, when the driver cannot make one.</summary>
    private bool Compose(int width, int height)
    {
        if (withoutTexture) return false;
        if (texture.Id == 0 || texture.Texture.Width != width || texture.Texture.Height != height)
        {
            if (texture.Id != 0) UnloadRenderTexture(texture);
            texture = LoadRenderTexture(width, height);
            if (!IsRenderTextureValid(texture))
            {
                if (texture.Id != 0) UnloadRenderTexture(texture);
                texture = default;
                withoutTexture = true;
                log.Warn($"window: no {width}x{height} texture for still screens; every frame is drawn in full");
                return false;
            }
        }
        BeginTextureMode(texture);
        ClearBackground(Rl.Color.Black);
        Issue(Plan.Held, 0);
        EndTextureMode();
        return true;
    }

    /// <summary>
    /// The calls from <paramref name="from"/> on, those that paint a solid colour with blending off: their pixels are
    /// the same, and a software renderer then writes them without reading what lies under them.
    /// </summary>
    private void Issue(IReadOnlyList<DrawCall> calls, int from)
    {
        var blending = true;
        for (var i = from; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.Kind is not (DrawKind.BeginMode2D or DrawKind.EndMode2D) && call.Solid != !blending)
            {
                Rl.Rlgl.DrawRenderBatchActive();
                if (blending) Rl.Rlgl.DisableColorBlend();
                else Rl.Rlgl.EnableColorBlend();
                blending = !blending;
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
        if (texture.Id != 0) UnloadRenderTexture(texture);
        texture = default;
    }
}
