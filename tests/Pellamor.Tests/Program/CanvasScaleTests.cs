using System.Numerics;
using Pellamor.Desktop;

namespace Pellamor.Tests.Program;

public class CanvasScaleTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(960, 540, 0.75f, 1280, 720)] // the smallest window the texts are made for: the whole layout, smaller
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(1280, 800, 1f, 1280, 800)] // taller: more canvas below and above, nothing cut
    [InlineData(2560, 1080, 1.5f, 1707, 720)] // wider: more canvas at the sides
    [InlineData(640, 720, 0.5f, 1280, 1440)]
    public void The_canvas_keeps_the_1280_by_720_layout_whole_in_any_window(int width, int height, float factor, int canvasWidth, int canvasHeight)
    {
        var scale = CanvasScale.For(width, height);

        Assert.Equal((factor, canvasWidth, canvasHeight), (scale.Factor, scale.Width, scale.Height));
        // The pointer at the window's centre is at the canvas's centre, give or take the rounding of its size.
        var centre = scale.ToCanvas(new Vector2(width / 2f, height / 2f));
        Assert.InRange(centre.X, canvasWidth / 2f - 0.5f, canvasWidth / 2f + 0.5f);
        Assert.InRange(centre.Y, canvasHeight / 2f - 0.5f, canvasHeight / 2f + 0.5f);
    }
}
