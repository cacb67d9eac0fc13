/*
 * Renders small built worlds through WorldRenderer into a Recorder, then checks which boxes were
 * drawn and where the camera looked. Floor makes a one-row level and Place adds a single shape to
 * it. The renderer carries state from one Draw to the next, namely the looks it has already
 * reported and the camera's last spot, so some tests draw several times with one renderer. The
 * recorder gathers boxes over all those draws but holds just the latest camera target.
 */
using System.Numerics;
using Pellamor.Desktop;
using Pellamor.Desktop.Looks;
using Pellamor.Engine;
using Pellamor.Tests.Support;
using Rl = Raylib_cs;

namespace Pellamor.Tests.Program;

/// <summary>What the world renderer asks raylib to draw, recorded instead of drawn: no window needed.</summary>
public class WorldRendererTests
{
    /// <summary>
    /// Keeps filled rectangles, texture boxes and the camera target; the other calls are accepted
    /// and dropped. The lists are not cleared between frames, so counts add up over repeated draws.
    /// </summary>
    private sealed class Recorder : IDraw
    {
        public List<(Rl.Rectangle Box, Rl.Color Color)> Rectangles { get; } = new();
        public List<Rl.Rectangle> Textures { get; } = new();
        public Vector2 CameraTarget { get; private set; }

        public void Rectangle(Rl.Rectangle box, Rl.Color color) => Rectangles.Add((box, color));
        public void RectangleGradientV(int x, int y, int width, int height, Rl.Color top, Rl.Color bottom) { }
        public void BeginMode2D(Rl.Camera2D camera) => CameraTarget = camera.Target;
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
        public void Texture(Rl.Texture2D texture, Rl.Rectangle source, Rl.Rectangle box, Rl.Color tint) => Textures.Add(box);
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
        // The floor spans x = 0 to 400, so its cells are numbered 0 to 399 by their left edge.
        var world = new World(new WorldOptions { Bindings = ShippedContent.NewBindings(), Store = SqliteProgressStore.InMemory(), Log = new ListLog() });
        world.SceneManager.LoadEmpty(0);
        var floor = world.CreateObject("Floor");
        var layer = floor.AddComponent<TileLayer>();
        layer.legend = [new TileKind { symbol = '#', solid = true, style = "ground" }];
        layer.rows = [new string('#', 400)];
        world.Spawn(floor);
        var player = world.CreateObject("Player");
        player.AddComponent<Shape>().look = PlayerDrawer.Name;
        player.transform.position = new Vector3(playerX, 1, 0);
        world.Spawn(player);
        var draw = new Recorder();

        new WorldRenderer(draw, ShippedArt.Layout()).Draw(world, width, height);

        // The floor's cells are the sprites a cell in size.
        var cells = draw.Textures.Where(b => b.Width == 1 && b.Height == 1).Select(b => (int)MathF.Round(b.X)).Order().ToList();
        // Half the view's width in world units: 1280 / (720 / 15) / 2 is about 13.33, and 640 wide
        // gives about 6.67.
        var half = width / (height / WorldRenderer.UnitsTall) / 2;
        // The camera follows the player but keeps inside the level, so near an end the view rests on that end.
        var centre = Math.Clamp(playerX, half, 400 - half);
        // For a player at 3 the centre is clamped to 13.33, so cells 0 to 26 are expected. At 398
        // it is clamped to 386.67, where the right edge falls on 400, and Min brings the last cell
        // back to 399.
        var firstShown = Math.Max(0, (int)MathF.Floor(centre - half));
        var lastShown = Math.Min(399, (int)MathF.Floor(centre + half));
        // No cell is drawn twice. Without this the count below could be met by repeats.
        Assert.Equal(cells.Distinct().Count(), cells.Count);
        // The first argument is the larger set: each cell in view must be among those drawn, while
        // extra ones are judged by the count that follows.
        Assert.Subset(cells.ToHashSet(), Enumerable.Range(firstShown, lastShown - firstShown + 1).ToHashSet());
        // A cell or two beyond each edge may be drawn; the rest of the level is not.
        Assert.InRange(cells.Count, lastShown - firstShown + 1, lastShown - firstShown + 5);
    }

    /// <summary>
    /// Hands out the world's log, because that is where the renderer reports a look it cannot draw.
    /// </summary>
    private static World Floor(int cells, out ListLog log)
    {
        log = new ListLog();
        var world = new World(new WorldOptions { Bindings = ShippedContent.NewBindings(), Store = SqliteProgressStore.InMemory(), Log = log });
        world.SceneManager.LoadEmpty(0);
        var floor = world.CreateObject("Floor");
        var layer = floor.AddComponent<TileLayer>();
        layer.legend = [new TileKind { symbol = '#', solid = true, style = "ground" }];
        layer.rows = [new string('#', cells)];
        world.Spawn(floor);
        return world;
    }

    /// <summary>
    /// Look, colour and position are set before Spawn. Returns the shape so that a test can reach
    /// its game object afterwards.
    /// </summary>
    private static Shape Place(World world, string name, string look, Vector2 at, Color color)
    {
        var obj = world.CreateObject(name);
        var shape = obj.AddComponent<Shape>();
        shape.look = look;
        shape.color = color;
        obj.transform.position = new Vector3(at, 0);
        world.Spawn(obj);
        return shape;
    }

    [Fact]
    public void A_look_no_drawer_draws_is_left_out_and_said_once_and_the_rest_is_drawn()
    {
        var world = Floor(40, out var log);
        // The two colours are the means of telling the shapes apart in the recording, so they must
        // differ from each other and from anything else drawn as a rectangle.
        Place(world, "Ghost", "nonesuch", new Vector2(10, 3), new Color(1, 2, 3));
        Place(world, "Crate", Shape.Box, new Vector2(12, 3), new Color(4, 5, 6));
        var draw = new Recorder();
        var renderer = new WorldRenderer(draw, ShippedArt.Layout());

        // Drawn twice on purpose: the second frame would log the unknown look again if the
        // renderer did not remember it.
        renderer.Draw(world, 1280, 720);
        renderer.Draw(world, 1280, 720);

        var said = Assert.Single(log.Lines, l => l.Contains("nonesuch"));
        Assert.Contains("'Ghost'", said);
        Assert.DoesNotContain(draw.Rectangles, r => r.Color.Equals(new Rl.Color(1, 2, 3, 255)));
        // One crate in each of the two frames.
        Assert.Equal(2, draw.Rectangles.Count(r => r.Color.Equals(new Rl.Color(4, 5, 6, 255))));
    }

    [Fact]
    public void While_the_player_is_hidden_the_camera_holds_where_it_looked_and_a_new_level_starts_afresh()
    {
        var world = Floor(400, out _);
        var player = Place(world, "Player", PlayerDrawer.Name, new Vector2(100, 1), Color.White);
        var draw = new Recorder();
        // One renderer has to serve all three draws, as the held camera position lives in it.
        var renderer = new WorldRenderer(draw, ShippedArt.Layout());
        renderer.Draw(world, 1280, 720);
        var following = draw.CameraTarget;
        // At 100 the player is far from both ends of the 400-cell floor, so the camera is not
        // clamped and sits on the player.
        Assert.Equal(100, following.X, 3);

        player.gameObject.SetActive(false);
        renderer.Draw(world, 1280, 720);
        Assert.Equal(following, draw.CameraTarget);

        // Another level, no player yet: its left end, not the last level's spot.
        var next = Floor(400, out _);
        // A different World object with the same renderer. Holding the old spot would give 100;
        // the left end gives about 13.3, well under the 20 allowed.
        renderer.Draw(next, 1280, 720);
        Assert.True(draw.CameraTarget.X < 20, $"{draw.CameraTarget}");
    }
}
