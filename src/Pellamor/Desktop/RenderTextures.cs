using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>The render textures the window paints still parts into, made again only when their size changes.</summary>
internal static class RenderTextures
{
    /// <summary>
    /// Makes <paramref name="texture"/> <paramref name="width"/> by <paramref name="height"/> if it is not already;
    /// false, with the texture unloaded and cleared, when the driver cannot make one.
    /// </summary>
    public static bool Sized(ref Rl.RenderTexture2D texture, int width, int height)
    {
        if (texture.Id != 0 && texture.Texture.Width == width && texture.Texture.Height == height) return true;
        Unload(ref texture);
        texture = LoadRenderTexture(width, height);
        if (IsRenderTextureValid(texture)) return true;
        Unload(ref texture);
        return false;
    }

    public static void Unload(ref Rl.RenderTexture2D texture)
    {
        if (texture.Id != 0) UnloadRenderTexture(texture);
        texture = default;
    }
}
