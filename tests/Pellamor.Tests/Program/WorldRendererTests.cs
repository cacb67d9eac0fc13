using System.Numerics;
using Pellamor.Desktop;
using Pellamor.Engine;
using Pellamor.Tests.Support;
using Rl = Raylib_cs;

namespace Pellamor.Tests.Program;

/// <summary>What the world renderer asks raylib to draw, recorded instead of drawn: no window needed.</summary>
public class WorldRendererTests
{
    private sealed class Recorder : IDraw
    {
        public List<(Rl.Rectangle Box, Rl.Color Color)> Rectangles { get; } = new();

        public void Rectangle(Rl.Rectangle box, Rl.Color color) => Rectangles.Add((box, color));
        public void RectangleGradientV(int x, int y, int width, int height, Rl.Color top, Rl.Color bottom) { }
        public void BeginMode2D(Rl.Camera2D camera) { }
        public void EndMode2D() { }
        public void RectangleLines(Rl.Rectangle box, float thickness, Rl.Color color) { }
        public void Line(Vector2 from, Vector2 to, float thickness, Rl.Color color) { }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color) { }
        public void CircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Rl.Color color) { }
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, int segments, Rl.Color color) { }
        public void Text(Rl.Font font, string text, Vector2 position, float size, float spacing, Rl.Color color) { }
        public void Circle(Vector2 center, float radius, Rl.Color color) { }
        public void RoundedRectangle(Rl.Rectangle box, float roundness, int segments, Rl.Color color) { }
        public void RoundedRectangleLines(Rl.Rectangle box, float roundness, int segments, float thickness, Rl.Color color) { }
    }

    // The player's x on a 400-cell floor, and the window; 15 units tall, so 1280×720 shows 26.7 units across.
    [Theory]
    [InlineData(100f, 1280, 720)]
    [InlineData(100.5f, 1280, 720)]
    [InlineData(3f, 1280, 720)]      // near the left end: the view stops at cell 0
    [InlineData(398f, 1280, 720)]    // near the right end: the view stops at the last cell
    [InlineData(200f, 640, 720)]     // a narrow window shows less
    public void Every_floor_cell_the_window_shows_is_drawn_and_almost_none_it_does_not(float playerX, int width, int height)
    {
        var world = new World(new WorldOptions { Store = SqliteProgressStore.InMemory(), Log = new ListLog() });
        world.SceneManager.LoadEmpty(0);
        var floor = world.CreateObject("Floor");
        var layer = floor.AddComponent<TileLayer>();
        layer.legend = [new TileKind { symbol = '#', solid = true, style = "ground" }];
        layer.rows = [new string('#', 400)];
        world.Spawn(floor);
        var player = world.CreateObject("Player");
        player.tag = WorldRenderer.PlayerTag;
        player.AddComponent<Shape>();
        player.transform.position = new Vector3(playerX, 1, 0);
        world.Spawn(player);
        var draw = new Recorder();

        new WorldRenderer(draw).Draw(world, width, height);

        var cells = draw.Rectangles.Where(r => r.Color.Equals(Palette.Ground)).Select(r => (int)MathF.Round(r.Box.X)).Order().ToList();
        var half = width / (height / WorldRenderer.UnitsTall) / 2;
        // The camera follows the player but keeps inside the level, so near an end the view rests on that end.
        var centre = Math.Clamp(playerX, half, 400 - half);
        var firstShown = Math.Max(0, (int)MathF.Floor(centre - half));
        var lastShown = Math.Min(399, (int)MathF.Floor(centre + half));
        Assert.Equal(cells.Distinct().Count(), cells.Count);
        Assert.Subset(cells.ToHashSet(), Enumerable.Range(firstShown, lastShown - firstShown + 1).ToHashSet());
        // A cell or two beyond each edge may be drawn; the rest of the level is not.
        Assert.InRange(cells.Count, lastShown - firstShown + 1, lastShown - firstShown + 5);
    }
}
