using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Bench.Window;

/// <summary>
/// The plainest frame a bare raylib program could draw for the same picture: as many calls as ours made, each a
/// textured quad from the same atlas, side by side so the window is painted exactly once. What our frame costs
/// over it is what it adds in overdraw, in its kinds of shapes and in its own walk of the scene.
/// </summary>
internal sealed class FlatFrame(Rl.Texture2D texture, Rl.Rectangle source, int width, int height)
{
    public void Draw(int calls)
    {
        var strips = Math.Max(1, calls);
        var each = (float)width / strips;
        for (var i = 0; i < strips; i++) DrawTexturePro(texture, source, new Rl.Rectangle(i * each, 0, each, height), Vector2.Zero, 0, Rl.Color.White);
    }
}
