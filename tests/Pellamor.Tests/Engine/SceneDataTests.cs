/*
 * Checks how scene and template JSON becomes live objects by loading small files and comparing the
 * result. A test writes its templates and scenes into the content folder, then Load makes a loader
 * over that folder and returns a world with scene 0 already loaded. From there the test finds
 * objects by name and compares their fields, references and positions with the JSON. LoadTiles
 * does the same for the tile map the tile tests share. Files must be written before Load, because
 * the first scene and the templates it places are read there.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;

namespace Pellamor.Tests.Engine;

/// <summary>
/// xUnit makes a new instance for each test and each row of a theory, so folder and loader are not
/// shared between them, and Dispose runs after each one.
/// </summary>
public sealed class SceneDataTests : IDisposable
{
    /// <summary>
    /// References are relative to the template's root: "." is the root itself and "Barrel/Muzzle" a
    /// path below it. self and box both use ".", but one receives the object and the other its
    /// Collider2D, because the type of the field decides what a reference yields. hp is not given
    /// here, so its default can be told from an override.
    /// </summary>
    private const string Turret = """
        {
          "name": "Turret",
          "tag": "Enemy",
          "position": [0, 1],
          "components": [
            { "type": "TemplateWiring", "muzzle": { "ref": "Barrel/Muzzle" }, "self": { "ref": "." }, "box": { "ref": "." },
              "gait": { "speed": 2 }, "path": [1, 2] },
            { "type": "Collider2D", "isTrigger": true }
          ],
          "children": [
            { "name": "Barrel", "children": [ { "name": "Muzzle", "position": [0.5, 0] } ] }
          ]
        }
        """;

    private readonly ContentFolder folder = new();
    /// <summary>
    /// Null until Load sets it; kept so that a test can load a template by hand through the loader
    /// the world was built with.
    /// </summary>
    private ContentLoader? loader;

    public void Dispose() => folder.Dispose();

    /// <summary>A world whose build list is these files, with the first one loaded.</summary>
    private EngineWorld Load(params string[] scenes)
    {
        // The build list has to be in the folder before BuildList.Read asks the loader for it. The
        // order of the names is the build order, so index 0 is the first one.
        folder.Build(scenes);
        loader = folder.Loader();
        var w = new EngineWorld(BuildList.Read(loader));
        Assert.True(w.World.SceneManager.LoadNow(0), string.Join("\n", w.Log.Lines));
        return w;
    }

    private static T On<T>(EngineWorld w, string name) where T : Component => w.World.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void A_scene_sets_every_kind_of_field_and_reference()
    {
        folder.Write("templates/Crate.json", """{ "name": "Crate" }""");
        folder.Write("fields.json", """
            {
              "$schema": "schema/scene.schema.json",
              "name": "Fields",
              "objects": [
                { "name": "Zoo", "tag": "Pet", "position": [1, 2, 3], "rotation": 45,
                  "components": [
                    { "type": "FieldZoo", "count": -7, "speed": 2.5, "exact": 0.1, "flag": true, "title": "hello",
                      "mood": "Angry", "size": [3, 4], "spot": [5, 6, 7], "numbers": [1, 2, 3], "words": ["a", "b"],
                      "target": { "ref": "Other/Inner" }, "box": { "ref": "Other" },
                      "friends": [{ "ref": "Other" }, { "ref": "Zoo" }], "nothing": null,
                      "gait": { "speed": 1.5, "steps": 4, "mood": "Angry" }, "spawn": { "template": "Crate" } }
                  ] },
                { "name": "Other", "position": [10, 0],
                  "components": [ { "type": "Collider2D", "size": [2, 2] } ],
                  "children": [ { "name": "Inner", "position": [1, 1], "active": false } ] }
              ]
            }
            """);
        var w = Load("fields.json");
        var zoo = On<FieldZoo>(w, "Zoo");
        var other = w.World.Find("Other")!;
        var inner = other.transform.Find("Inner")!.gameObject;

        Assert.Equal("Fields", w.World.SceneManager.activeScene.name);
        Assert.Equal(("Pet", new Vector3(1, 2, 3), 45f), (zoo.tag, zoo.transform.position, zoo.transform.rotation));
        // exact is compared as a double: a value narrowed to float on the way would come back as
        // about 0.1000000015 and fail.
        Assert.Equal((-7, 2.5f, 0.1, true, "hello", Mood.Angry), (zoo.count, zoo.speed, zoo.exact, zoo.flag, zoo.title, zoo.mood));
        Assert.Equal((new Vector2(3, 4), new Vector3(5, 6, 7)), (zoo.size, zoo.spot));
        Assert.Equal([1, 2, 3], zoo.numbers);
        Assert.Equal(["a", "b"], zoo.words);
        Assert.Same(inner, zoo.target);
        Assert.False(inner.activeSelf);
        // World position is the parent's plus the child's, (10, 0) + (1, 1), and z is 0 where the
        // JSON gives two numbers.
        Assert.Equal(new Vector3(11, 1, 0), inner.transform.position);
        Assert.Same(other.GetComponent<Collider2D>(), zoo.box);
        Assert.Equal(new Vector2(2, 2), zoo.box!.size);
        Assert.Equal([other, zoo.gameObject], zoo.friends);
        Assert.Null(zoo.nothing);
        Assert.Equal((1.5f, 4, Mood.Angry), (zoo.gait!.speed, zoo.gait.steps, zoo.gait.mood));
        Assert.Equal("Crate", zoo.spawn!.Name);
    }

    [Fact]
    public void A_placed_template_takes_its_overrides_and_keeps_its_own_references()
    {
        folder.Write("templates/Turret.json", Turret);
        folder.Write("yard.json", """
            {
              "name": "Yard",
              "objects": [
                { "template": "Turret", "name": "Left", "position": [-4, 0],
                  "components": [ { "type": "TemplateWiring", "hp": 5 } ] },
                { "template": "Turret", "name": "Right", "active": false, "tag": "Boss",
                  "children": [ { "name": "Flag" } ] },
                { "name": "Watcher", "components": [ { "type": "FieldZoo", "target": { "ref": "Left/Barrel/Muzzle" } } ] }
              ]
            }
            """);
        var w = Load("yard.json");
        var roots = w.World.SceneManager.activeScene.RootObjects;
        var left = roots.Single(o => o.name == "Left");
        var right = roots.Single(o => o.name == "Right");
        var leftWiring = left.GetComponent<TemplateWiring>()!;
        var rightWiring = right.GetComponent<TemplateWiring>()!;

        // An override replaces and does not add: Left ends at (-4, 0), not at (-4, 1). Right gives
        // no position and keeps the template's (0, 1), and its hp is 1, which no JSON sets.
        Assert.Equal((new Vector3(-4, 0, 0), "Enemy", 5), (left.transform.position, left.tag, leftWiring.hp));
        Assert.Equal((new Vector3(0, 1, 0), "Boss", 1, false), (right.transform.position, right.tag, rightWiring.hp, right.activeSelf));
        Assert.Equal(["Barrel", "Flag"], right.transform.Children.Select(c => c.gameObject.name));
        Assert.Same(left.transform.Find("Barrel/Muzzle")!.gameObject, leftWiring.muzzle);
        Assert.Same(right.transform.Find("Barrel/Muzzle")!.gameObject, rightWiring.muzzle);
        Assert.Same(left, leftWiring.self);
        Assert.Same(left.GetComponent<Collider2D>(), leftWiring.box);
        Assert.Same(leftWiring.muzzle, On<FieldZoo>(w, "Watcher").target);
        // The text names Left, not Turret, so the references and the overriding name were in place
        // before the component recorded it.
        Assert.Equal("muzzle=Muzzle self=Left", leftWiring.wokeWith);
    }

    [Fact]
    public void A_template_names_objects_of_the_scene_it_is_placed_in_and_a_placed_child_of_its_name_changes_its_own()
    {
        // A leading slash starts the search at the scene's root objects, while "." still means the
        // template's own root. Post and Gate are not in the template, so these paths can be
        // resolved only where it is placed.
        folder.Write("templates/Guard.json", """
            {
              "name": "Guard",
              "components": [ { "type": "TemplateWiring", "muzzle": { "ref": "/Post/Lamp" }, "box": { "ref": "/Gate" }, "self": { "ref": "." } } ],
              "children": [ { "name": "Eye", "components": [ { "type": "FieldZoo", "speed": 2, "count": 1, "target": { "ref": "/Post" } } ] } ]
            }
            """);
        // Eye matches a child of the template by name and so changes that child; Ear matches none
        // and is added.
        folder.Write("yard.json", """
            {
              "name": "Yard",
              "objects": [
                { "template": "Guard", "position": [1, 0],
                  "children": [ { "name": "Eye", "components": [ { "type": "FieldZoo", "speed": 7 } ] }, { "name": "Ear" } ] },
                { "name": "Post", "children": [ { "name": "Lamp" } ] },
                { "name": "Gate", "components": [ { "type": "Collider2D" } ] }
              ]
            }
            """);
        var w = Load("yard.json");
        var guard = w.World.Find("Guard")!;
        var wiring = guard.GetComponent<TemplateWiring>()!;
        var eye = guard.transform.Find("Eye")!.gameObject.GetComponent<FieldZoo>()!;

        Assert.Same(w.World.Find("Post")!.transform.Find("Lamp")!.gameObject, wiring.muzzle);
        Assert.Same(w.World.Find("Gate")!.GetComponent<Collider2D>(), wiring.box);
        Assert.Same(guard, wiring.self);
        Assert.Equal(["Eye", "Ear"], guard.transform.Children.Select(c => c.gameObject.name));
        Assert.Equal((7f, 1), (eye.speed, eye.count));
        Assert.Same(w.World.Find("Post"), eye.target);
    }

    [Fact]
    public void Instantiate_copies_a_template_with_references_into_the_copy()
    {
        folder.Write("templates/Turret.json", Turret);
        // The scene also places a Turret of its own, so a copy whose references were bound to the
        // wrong Turret would fail the checks below.
        folder.Write("spawner.json", """
            {
              "name": "Spawner",
              "objects": [
                { "template": "Turret" },
                { "name": "Spawner", "components": [ { "type": "FieldZoo", "spawn": { "template": "Turret" } } ] }
              ]
            }
            """);
        var w = Load("spawner.json");
        var template = On<FieldZoo>(w, "Spawner").spawn!;
        var placed = w.World.Find("Turret")!;

        var first = w.World.Instantiate(template, new Vector3(3, 4, 0), 90f);
        var firstWiring = first.GetComponent<TemplateWiring>()!;
        // The first copy is changed before the second is made: if copies shared gait or path with
        // the template, the second would start with 99 instead of 2 and 1.
        firstWiring.gait.speed = 99;
        firstWiring.path[0] = 99;
        var second = w.World.Instantiate(template, new Vector3(-3, 0, 0));
        var secondWiring = second.GetComponent<TemplateWiring>()!;

        Assert.Equal((new Vector3(3, 4, 0), 90f, "Turret"), (first.transform.position, first.transform.rotation, first.name));
        // The child's offset is added as it stands, 3 + 0.5 in x. The root's 90 degree rotation
        // does not turn it, which would have given (3, 4.5).
        Assert.Equal(new Vector3(3.5f, 4, 0), first.transform.Find("Barrel/Muzzle")!.position);
        foreach (var (copy, wiring) in new[] { (first, firstWiring), (second, secondWiring) })
        {
            Assert.Same(copy.transform.Find("Barrel/Muzzle")!.gameObject, wiring.muzzle);
            Assert.Same(copy, wiring.self);
            Assert.Same(copy.GetComponent<Collider2D>(), wiring.box);
            Assert.Equal("muzzle=Muzzle self=Turret", wiring.wokeWith);
        }
        Assert.NotSame(firstWiring.muzzle, secondWiring.muzzle);
        Assert.Same(placed.transform.Find("Barrel/Muzzle")!.gameObject, placed.GetComponent<TemplateWiring>()!.muzzle);
        Assert.Equal((2f, 1), (secondWiring.gait.speed, secondWiring.path[0]));
        Assert.Equal(3, w.World.CountComponents<TemplateWiring>());
    }

    [Fact]
    public void Templates_inside_templates_each_resolve_within_their_own_copy()
    {
        folder.Write("templates/Turret.json", Turret);
        folder.Write("templates/Battery.json", """
            {
              "name": "Battery",
              "components": [ { "type": "FieldZoo", "target": { "ref": "Second/Barrel/Muzzle" }, "friends": [{ "ref": "." }] } ],
              "children": [ { "template": "Turret", "name": "First" }, { "template": "Turret", "name": "Second" } ]
            }
            """);
        // Tower's root is itself a Turret, so two sets of references meet on one object: Turret's
        // own and the one Tower adds, both relative to Tower.
        folder.Write("templates/Tower.json", """
            { "template": "Turret", "name": "Tower", "components": [ { "type": "FieldZoo", "target": { "ref": "Barrel" } } ] }
            """);
        folder.Write("front.json", """
            { "name": "Front", "objects": [ { "template": "Battery" }, { "template": "Tower" } ] }
            """);
        var w = Load("front.json");
        var battery = w.World.Find("Battery")!;
        var tower = w.World.Find("Tower")!;
        var copy = w.World.Instantiate(loader!.LoadTemplate("Battery", "test", 0), default);

        foreach (var root in new[] { battery, copy })
        {
            var zoo = root.GetComponent<FieldZoo>()!;
            Assert.Same(root.transform.Find("Second/Barrel/Muzzle")!.gameObject, zoo.target);
            Assert.Equal([root], zoo.friends);
            foreach (var turret in new[] { "First", "Second" })
            {
                var obj = root.transform.Find(turret)!.gameObject;
                Assert.Same(obj.transform.Find("Barrel/Muzzle")!.gameObject, obj.GetComponent<TemplateWiring>()!.muzzle);
            }
        }
        Assert.Same(tower.transform.Find("Barrel")!.gameObject, tower.GetComponent<FieldZoo>()!.target);
        Assert.Same(tower, tower.GetComponent<TemplateWiring>()!.self);
    }

    /// <summary>
    /// The first string is the top row, and origin is the lower left corner of the grid: 6 columns
    /// and 2 rows of size 2 cover x 10 to 22 and y -4 to 0. The first row is one character shorter,
    /// and "." has no legend entry.
    /// </summary>
    private const string Tiles = """
        {
          "name": "Tiles",
          "tiles": [
            { "name": "Ground", "origin": [10, -4], "cellSize": 2, "theme": "caves",
              "legend": {
                "#": { "solid": true, "style": "rock" },
                "|": { "solid": true, "grip": true },
                "^": { "hazard": true },
                "C": { "template": "Coin" }
              },
              "rows": [
                "  C .",
                "#^#| #"
              ] }
          ]
        }
        """;

    private TileLayer LoadTiles(out EngineWorld w)
    {
        folder.Write("templates/Coin.json", """{ "name": "Coin", "position": [0, 0.5], "components": [ { "type": "Collider2D", "isTrigger": true } ] }""");
        folder.Write("tiles.json", Tiles);
        w = Load("tiles.json");
        return On<TileLayer>(w, "Ground");
    }

    [Fact]
    public void A_tile_layer_keeps_its_legend_and_spawns_its_templates_on_their_cells()
    {
        var layer = LoadTiles(out var w);

        Assert.Equal((2, 6, 2f), (layer.rowCount, layer.columnCount, layer.cellSize));
        // The C became a blank: its cell spawned a Coin and holds no tile afterwards.
        Assert.Equal(["    .", "#^#| #"], layer.rows);
        Assert.Equal("caves", layer.theme);
        Assert.True(layer.IsSolid(0, 1));
        Assert.Equal("rock", layer.KindAt(0, 1)!.style);
        Assert.False(layer.KindAt(0, 1)!.grip);
        Assert.True(layer.IsSolid(3, 1) && layer.KindAt(3, 1)!.grip);
        Assert.False(layer.IsSolid(1, 1));
        Assert.True(layer.KindAt(1, 1)!.hazard);
        Assert.True(layer.IsSolid(5, 1));
        // In turn: a blank, the coin's former cell, a character without a legend entry, a cell
        // past the end of the shorter row, and one cell beyond each side of the grid. None throws;
        // they read as not solid and without a kind.
        foreach (var (column, row) in new[] { (4, 1), (2, 0), (4, 0), (5, 0), (-1, 1), (6, 1), (0, -1), (0, 2) })
        {
            Assert.False(layer.IsSolid(column, row), $"({column}, {row})");
            Assert.Null(layer.KindAt(column, row));
        }

        var coin = w.World.Find("Coin")!;
        Assert.Same(layer.gameObject, coin.transform.parent!.gameObject);
        // Cell (2, 0) has its lower left corner at (14, -2). The coin stands at the middle of the
        // bottom edge, (15, -2), plus the template's own offset (0, 0.5).
        Assert.Equal(new Vector3(15, -1.5f, 0), coin.transform.position);
        Assert.Equal((2, 0), layer.CellAt(new Vector2(coin.transform.position.X, coin.transform.position.Y)));
        Assert.True(coin.GetComponent<Collider2D>()!.isTrigger);
    }

    /// <summary>
    /// A cell owns its left and lower edges, and rows count down from the top: (12, -2) lies one
    /// cell right of the origin and one above it, so it is column 1, row 0. Points outside are not
    /// clamped: (9.9, -4.1) gives column -1, row 2.
    /// </summary>
    [Theory]
    [InlineData(10.1f, -3.9f, 0, 1)]
    [InlineData(16f, -4f, 3, 1)]
    [InlineData(21.9f, -0.1f, 5, 0)]
    [InlineData(12f, -2f, 1, 0)]
    [InlineData(9.9f, -4.1f, -1, 2)]
    [InlineData(22f, 0f, 6, -1)]
    public void A_tile_layer_maps_world_points_to_cells_from_its_origin(float x, float y, int column, int row)
    {
        var layer = LoadTiles(out _);

        Assert.Equal((column, row), layer.CellAt(new Vector2(x, y)));
        var corner = layer.CellCorner(column, row);
        Assert.Equal((column, row), layer.CellAt(corner));
        Assert.Equal((column, row), layer.CellAt(corner + new Vector2(1.99f, 1.99f)));
        Assert.Equal(new Vector2(10 + column * 2, -4 + (1 - row) * 2), corner);
    }

    [Fact]
    public void Run_time_changes_to_loaded_data_do_not_reach_the_next_load()
    {
        var layer = LoadTiles(out var w);
        // Two kinds of loaded data are changed in place, a row and a property of a legend entry;
        // either would show after the reload if the layer had been given the loader's own stored
        // data.
        layer.rows[1] = "      ";
        layer.legend[0].solid = false;

        Assert.True(w.World.SceneManager.LoadNow(0));
        var reloaded = On<TileLayer>(w, "Ground");
        Assert.NotSame(layer, reloaded);
        Assert.Equal("#^#| #", reloaded.rows[1]);
        Assert.True(reloaded.IsSolid(0, 1));
    }
}
