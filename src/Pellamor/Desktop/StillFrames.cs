using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Paints each frame's pixels about once, as <see cref="StillFramePlan"/> decides: a still picture is rendered into
/// a texture the size of the window when it changes and drawn as one quad, with the drifting specks over it; a
/// changing one is drawn call by call as the renderers made it.
/// </summary>
internal sealed class StillFrames(IDraw output) : IDisposable
{
    private Rl.RenderTexture2D texture;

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
        if (Last == StillFramePlan.Painting.Direct)
        {
            for (var i = Plan.VisibleFrom; i < made.Count; i++) made[i].IssueTo(output);
            return;
        }
        if (Last == StillFramePlan.Painting.Compose) Compose(width, height);
        DrawTexture(width, height);
        var drifts = Plan.Drifts;
        for (var i = Plan.VisibleFrom; i < made.Count; i++)
        {
            if (drifts[i] && Plan.Shows(i)) made[i].IssueTo(output);
        }
    }

    private void Compose(int width, int height)
    {
        if (texture.Id == 0 || texture.Texture.Width != width || texture.Texture.Height != height)
        {
            if (texture.Id != 0) UnloadRenderTexture(texture);
            texture = LoadRenderTexture(width, height);
        }
        BeginTextureMode(texture);
        ClearBackground(Rl.Color.Black);
        foreach (var call in Plan.Held) call.IssueTo(output);
        EndTextureMode();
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
