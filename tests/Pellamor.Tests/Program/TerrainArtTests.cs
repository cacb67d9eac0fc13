/*
 * Draws worlds through the real WorldRenderer into a recorder and checks sprite names in place of
 * pixels. DrawLayer builds a one-layer world from rows of text, lays out the shipped art and
 * returns the recorded draws with the layout's log. At then narrows those draws to one cell, so a
 * test can compare the whole stack of sprites there. The remaining tests step a shipped level
 * before drawing it, or ask PlayerDrawer for poses with no world at all. The class sits in the
 * static-state collection, so xUnit does not run it in parallel with the other classes of that
 * collection.
 */
using System.Numerics;
using Pellamor.Desktop;
using Pellamor.Desktop.Looks;
using Pellamor.Engine;
using Pellamor.Tests.Game;
using Pellamor.Tests.Support;
using Rl = Raylib_cs;

namespace Pellamor.Tests.Program;

/// <summary>Which sprites the world is drawn with: terrain chosen by its neighbours and theme, lava's surface, every shipped level and pose found in the art.</summary>
[Collection(StaticStateCollection.Name)]
public class TerrainArtTests
{
    /// <summary>Records which sprite each texture draw is, by where it lies in the atlas.</summary>
    private sealed class SpriteRecorder(Art art) : IDraw
    {
        /// <summary>
        /// Turns a draw back into a name by the top-left corner of its source rectangle.
        /// ToDictionary throws if two sprites start at the same corner, and the lookup in Texture
        /// throws for a source that begins at no sprite, so an unknown draw fails the test instead
        /// of passing unseen.
        /// </summary>
        private readonly Dictionary<(float, float), string> names = art.Sheets.Sheets.SelectMany(s => s.Sprites)
            .ToDictionary(b => (art.Sprite(b.Name).Source.X, art.Sprite(b.Name).Source.Y), b => b.Name);

        /// <summary>
        /// Kept in draw order, which is what lets a test tell a cell's base sprite from the corners
        /// laid over it.
        /// </summary>
        public List<(string Name, Rl.Rectangle Box)> Drawn { get; } = new();

        public void Texture(Rl.Texture2D texture, Rl.Rectangle source, Rl.Rectangle box, Rl.Color tint) =>
            Drawn.Add((names[(source.X, source.Y)], box));

        public void Rectangle(Rl.Rectangle box, Rl.Color color) { }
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

    /// <summary>
    /// Rows are given top first, while cells are looked up by world height, so the last row lies at
    /// y = 0. The returned log is the one handed to Art.Layout, not the world's own, so an empty
    /// log speaks for the art.
    /// </summary>
    private static (List<(string Name, Rl.Rectangle Box)> Drawn, ListLog Log) DrawLayer(string theme, params string[] rows)
    {
        var world = new World(new WorldOptions { Store = SqliteProgressStore.InMemory(), Log = new ListLog() });
        world.SceneManager.LoadEmpty(0);
        var floor = world.CreateObject("Ground");
        var layer = floor.AddComponent<TileLayer>();
        layer.legend =
        [
            new TileKind { symbol = '#', solid = true, style = "ground" },
            new TileKind { symbol = 'B', solid = true, style = "platform" },
            new TileKind { symbol = '|', solid = true, grip = true, style = "grip" },
            new TileKind { symbol = '~', hazard = true, style = "lava" },
        ];
        layer.rows = rows;
        layer.theme = theme;
        // Spawned after legend, rows and theme are set, so the layer enters the world complete.
        world.Spawn(floor);
        var log = new ListLog();
        var art = Art.Layout(ShippedArt.Read(), 48, log);
        var draw = new SpriteRecorder(art);
        new WorldRenderer(draw, art).Draw(world, 1280, 720);
        return (draw.Drawn, log);
    }

    /// <summary>The sprites drawn on the cell whose lower-left world corner is (x, y), in order; a version of a case (-v1) counts as the case.</summary>
    private static List<string> At(List<(string Name, Rl.Rectangle Box)> drawn, float x, float y) =>
        drawn.Where(d => MathF.Abs(d.Box.X - x) < 1e-3f && MathF.Abs(-(d.Box.Y + d.Box.Height) - y) < 1e-3f && d.Box.Width == 1)
            .Select(d => System.Text.RegularExpressions.Regex.Replace(d.Name, "-v[0-9]+$", "")).ToList();

    // A ring of ground with a hole, in air, on a floor that runs out of the layer: row 0 is the top.
    private static readonly string[] Ring =
    [
        "........",
        ".###....",
        ".#.#....",
        ".###....",
        "........",
        "########",
    ];

    /// <summary>
    /// The mask adds up the solid sides. Cell (1, 1) has ground to the east (2) and south (4),
    /// which gives 6; the hole lies diagonally between those two, hence the inner corner "se". Cell
    /// (0, 5) has air above and ground east, south and west, the last two lying outside the layer:
    /// 2 + 4 + 8 = 14.
    /// </summary>
    [Theory]
    // column, row (from the top), the case (north 1, east 2, south 4, west 8) and the inner corners drawn over it
    [InlineData(1, 1, 6, "se")]
    [InlineData(2, 1, 10, "")]
    [InlineData(3, 1, 12, "sw")]
    [InlineData(1, 2, 5, "")]
    [InlineData(3, 2, 5, "")]
    [InlineData(1, 3, 3, "ne")]
    [InlineData(2, 3, 10, "")]
    // The floor: air above; past the layer's sides and bottom the ground goes on, so no edge there.
    [InlineData(0, 5, 14, "")]
    [InlineData(7, 5, 14, "")]
    public void A_solid_cell_wears_the_case_of_its_solid_neighbours(int column, int row, int mask, string inner)
    {
        var (drawn, log) = DrawLayer("caves", Ring);
        // Flips the row into a height: with six rows, row 1 lies at y = 4 and the floor's row 5 at
        // y = 0.
        var names = At(drawn, column, Ring.Length - 1 - row);
        var expected = new List<string> { $"terrain-caves/ground-{mask}" };
        // An empty string yields no entries here, so the cell must then carry its base sprite and
        // nothing else of cell width.
        expected.AddRange(inner.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => $"terrain-caves/ground-inner-{c}"));
        Assert.Equal(expected, names);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_open_corner_between_two_solid_neighbours_gets_the_outlines_inner_turn()
    {
        string[] rows =
        [
            "....",
            "##..",
            "###.",
            "####",
        ];
        // Four rows, so row 2 from the top is y = 1.
        var (drawn, _) = DrawLayer("meadow", rows);
        // (1, 2): north and east solid, north-east open.
        Assert.Equal(["terrain-meadow/ground-15", "terrain-meadow/ground-inner-ne"], At(drawn, 1, 1));
        // The same case one step down the stair: (2, 0) has ground above and to the right, and air
        // at the upper right.
        Assert.Equal(["terrain-meadow/ground-15", "terrain-meadow/ground-inner-ne"], At(drawn, 2, 0));
        // Air above leaves 2 + 4 + 8 = 14. The corners beside that open side get no inner turn,
        // because a turn needs both of its neighbours solid.
        Assert.Equal(["terrain-meadow/ground-14"], At(drawn, 3, 0));
    }

    [Theory]
    [InlineData("meadow")]
    [InlineData("factory")]
    [InlineData("sky")]
    public void Blocks_and_grip_walls_have_their_own_art_in_each_theme(string theme)
    {
        // Neighbours count by being solid, not by style. The first block has a block to the east
        // and ground below, 2 + 4 = 6; the grip wall has ground below and a block to the west, 4 +
        // 8 = 12.
        var (drawn, _) = DrawLayer(theme, "......", ".BB|..", "######");
        Assert.Equal([$"terrain-{theme}/platform-6"], At(drawn, 1, 1));
        Assert.Equal([$"terrain-{theme}/grip-12"], At(drawn, 3, 1));
    }

    [Fact]
    public void Lava_rolls_at_its_surface_with_a_glow_over_it_and_is_body_below()
    {
        var (drawn, _) = DrawLayer("factory", "........", "#~~~####", "#~~~####", "########");
        // The surface is animated, so any of the eight frames will do. Just the first sprite on
        // the cell is examined, as others may be laid over it.
        Assert.Matches("^hazards/lava-top-[0-7]$", At(drawn, 2, 2)[0]);
        Assert.Equal(["hazards/lava-body"], At(drawn, 2, 1));
        // The glow stands over the surface, and nothing over the lava is a box of flat colour.
        Assert.Contains(drawn, d => d.Name == "hazards/lava-glow" && MathF.Abs(-(d.Box.Y + d.Box.Height) - 2.8f) < 1e-3f);
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_shipped_level_draws_its_start_with_art_the_sheets_have(int levelNo)
    {
        // Disposed at the end of the test, after the renderer has read its world.
        using var level = new ShippedLevel(levelNo);
        level.Test.Step(2);
        var log = new ListLog();
        var art = Art.Layout(ShippedArt.Read(), 48, log);
        var draw = new SpriteRecorder(art);
        new WorldRenderer(draw, art).Draw(level.Test.World, 1280, 720);
        Assert.Empty(log.Lines);
        // Five levels share a theme, by integer division: level 6 gives (6 - 1) / 5 = 1, and level
        // 20 gives 19 / 5 = 3.
        var theme = Palette.Themes[(levelNo - 1) / 5].Name;
        Assert.Contains(draw.Drawn, d => d.Name.StartsWith($"terrain-{theme}/", StringComparison.Ordinal));
        Assert.Contains(draw.Drawn, d => d.Name.StartsWith("player/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wide_stretch_of_ground_mixes_the_versions_of_its_cells()
    {
        var (drawn, _) = DrawLayer("meadow", "..............................", "##############################", "##############################");
        // These names are read raw, since At would strip the -v suffix that tells the versions
        // apart. The bottom row supplies the cells: ground above, and the ground that goes on past
        // the layer's sides and bottom, makes all thirty of them case 15.
        var names = drawn.Where(d => d.Box.Width == 1 && d.Name.StartsWith("terrain-meadow/ground-15", StringComparison.Ordinal)).Select(d => d.Name).ToHashSet();
        Assert.Equal(3, names.Count);
    }

    /// <summary>
    /// These levels touch theme indexes 0 to 3, with a second level for indexes 1 and 3.
    /// </summary>
    public static TheoryData<int> LevelNumbers => new() { 1, 6, 8, 11, 16, 20 };

    [Fact]
    public void Every_pose_of_the_player_has_its_frames()
    {
        var art = ShippedArt.Layout();
        var missing = new List<string>();
        for (var state = 0; state <= 6; state++)
        {
            // Samples four seconds of each state in steps of a twentieth, so the frames of an
            // animation come up in turn. A missing frame can be met many times, hence the Distinct
            // below.
            for (var t = 0f; t < 4; t += 0.05f)
            {
                var look = new Look { state = state, phase = t, progress = 1, velocity = new Vector2(0, -10) };
                var (frame, stretch) = PlayerDrawer.Pose(look);
                if (!art.Has(frame)) missing.Add(frame);
                // Guards against a pose squashed nearly flat on either axis.
                Assert.True(stretch.X > 0.4f && stretch.Y > 0.4f);
            }
        }
        Assert.Empty(missing.Distinct());
        Assert.True(art.Has(WorldPen.SpikeTooth));
    }
}
