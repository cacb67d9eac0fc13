using System.Numerics;
using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

public class RectTransformTests : IDisposable
{
    private readonly TestWorld game = new();

    public void Dispose() => game.Dispose();

    private RectTransform Make(GameObject? parent, float minX, float minY, float maxX, float maxY, float posX, float posY, float sizeX, float sizeY, float pivotX, float pivotY)
    {
        var rect = game.World.CreateObject("Rect", parent).AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(minX, minY);
        rect.anchorMax = new Vector2(maxX, maxY);
        rect.anchoredPosition = new Vector2(posX, posY);
        rect.sizeDelta = new Vector2(sizeX, sizeY);
        rect.pivot = new Vector2(pivotX, pivotY);
        return rect;
    }

    [Theory]
    // stretched over the whole screen, then inset by 10 pixels on every side
    [InlineData(0, 0, 1, 1, 0, 0, 0, 0, 0.5f, 0.5f, 0, 0, 1280, 720)]
    [InlineData(0, 0, 1, 1, 0, 0, -20, -20, 0.5f, 0.5f, 10, 10, 1260, 700)]
    // centred, then moved 50 pixels up (y up in, y down out)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 0.5f, 0.5f, 540, 310, 200, 100)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 50, 200, 100, 0.5f, 0.5f, 540, 260, 200, 100)]
    // top-centre, hanging 20 pixels below the top edge
    [InlineData(0.5f, 1, 0.5f, 1, 0, -20, 300, 60, 0.5f, 1, 490, 20, 300, 60)]
    // bottom-left and top-right corners, 10 pixels in
    [InlineData(0, 0, 0, 0, 10, 10, 100, 50, 0, 0, 10, 660, 100, 50)]
    [InlineData(1, 1, 1, 1, -10, -10, 100, 50, 1, 1, 1170, 10, 100, 50)]
    // a bar along the bottom edge: stretched in x only
    [InlineData(0, 0, 1, 0, 0, 0, -40, 80, 0.5f, 0, 20, 640, 1240, 80)]
    public void A_rectangle_on_the_screen(float minX, float minY, float maxX, float maxY, float posX, float posY, float sizeX, float sizeY, float pivotX, float pivotY,
        float x, float y, float width, float height)
    {
        var rect = Make(null, minX, minY, maxX, maxY, posX, posY, sizeX, sizeY, pivotX, pivotY);
        Assert.Equal(new ScreenRect(x, y, width, height), rect.GetScreenRect(1280, 720));
    }

    [Theory]
    // stretched in a centred 400 x 200 parent, inset by 10
    [InlineData(0, 0, 1, 1, 0, 0, -20, -20, 0.5f, 0.5f, 450, 270, 380, 180)]
    // the parent's top-left corner, 5 pixels in
    [InlineData(0, 1, 0, 1, 5, -5, 50, 20, 0, 1, 445, 265, 50, 20)]
    // the parent's centre
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 40, 40, 0.5f, 0.5f, 620, 340, 40, 40)]
    public void A_child_rectangle_is_placed_in_its_parents(float minX, float minY, float maxX, float maxY, float posX, float posY, float sizeX, float sizeY, float pivotX, float pivotY,
        float x, float y, float width, float height)
    {
        var parent = Make(null, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 400, 200, 0.5f, 0.5f);
        var child = Make(parent.gameObject, minX, minY, maxX, maxY, posX, posY, sizeX, sizeY, pivotX, pivotY);
        Assert.Equal(new ScreenRect(440, 260, 400, 200), parent.GetScreenRect(1280, 720));
        Assert.Equal(new ScreenRect(x, y, width, height), child.GetScreenRect(1280, 720));
    }

    [Fact]
    public void A_parent_without_a_rectangle_leaves_the_screen_as_the_frame()
    {
        var canvas = game.World.CreateObject("Canvas");
        var rect = Make(canvas, 0, 0, 1, 1, 0, 0, 0, 0, 0.5f, 0.5f);
        Assert.Equal(new ScreenRect(0, 0, 800, 600), rect.GetScreenRect(800, 600));
    }
}
