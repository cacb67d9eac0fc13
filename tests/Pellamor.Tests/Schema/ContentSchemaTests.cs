/*
 * Holds the JSON schemas in content/schema to two standards: the scene and template files under
 * content must be valid against them, and small hand-written scenes must get the same verdict from
 * the schema as from ContentLoader. Build loads the schemas once into a lazy value that the tests
 * share. SchemaFault and LoaderFault each reduce a verdict to null for taken or a text for
 * refused, so a test can compare the two judges directly. Component cases pass through Scene,
 * which wraps one component in a complete scene, and both judges then read the same text.
 */
using System.Text.Json;
using Json.Schema;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Schema;

/// <summary>
/// The shipped scenes and templates against the schemas an editor uses, and the schemas against the loader: a file
/// one refuses the other refuses too, and a file one takes the other takes. What a schema cannot say (a reference that
/// leads nowhere, a state machine's own rules) only the loader checks.
/// </summary>
public sealed class ContentSchemaTests : IDisposable
{
    private static readonly string SchemaFolder = RepoFolder.File(Path.Combine("content", "schema"));
    /// <summary>
    /// Static, because xUnit makes a new instance of the class for each test case and the schemas
    /// need to be built only once. Lazy also keeps an exception from Build, so a broken schema file
    /// fails each test that asks for the value with the same error.
    /// </summary>
    private static readonly Lazy<(JsonSchema Scene, JsonSchema Template)> Schemas = new(Build);

    /// <summary>
    /// Belongs to one test case, as the instance does, so the fixed name case.json that LoaderFault
    /// writes cannot clash with another case running at the same time.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pellamor-schema").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private static (JsonSchema Scene, JsonSchema Template) Build()
    {
        // One registry of its own for the whole set, apart from the library's global one. The
        // files have to share it because they refer to one another: the component schema, for
        // instance, points at definitions in template.schema.json.
        var options = new BuildOptions { SchemaRegistry = new SchemaRegistry() };
        JsonSchema? scene = null, template = null;
        // Directory.GetFiles promises no order, so the names are sorted to load alike on every
        // machine. Files other than the two returned are loaded as well, so that references to
        // them can be resolved.
        foreach (var file in Directory.GetFiles(SchemaFolder, "*.schema.json").Order(StringComparer.Ordinal))
        {
            var schema = JsonSchema.FromFile(file, options);
            if (Path.GetFileName(file) == "scene.schema.json") scene = schema;
            if (Path.GetFileName(file) == "template.schema.json") template = schema;
        }
        return (scene!, template!);
    }

    /// <summary>Why the schema refuses a file, or null when it takes it.</summary>
    private static string? SchemaFault(JsonSchema schema, string json)
    {
        using var document = JsonDocument.Parse(json);
        // The list format puts the results of nested schemas side by side in Details, so the
        // errors can be filtered below without walking a tree.
        var results = schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (results.IsValid) return null;
        var all = (results.Details ?? []).Where(d => d.Errors is { Count: > 0 }).ToList();
        // An "if" that does not hold, or one branch of an "anyOf", is no fault of the file unless nothing else is.
        var faults = all.Where(d => !d.EvaluationPath.ToString().Contains("/if", StringComparison.Ordinal) && !d.EvaluationPath.ToString().Contains("/anyOf/", StringComparison.Ordinal)).ToList();
        // Falls back in two stages: with no fault left after the filter it reports all the errors,
        // and with no error text at all it says "invalid", so a refusal does not produce a blank
        // message.
        return string.Join("\n", (faults.Count > 0 ? faults : all).Select(d => $"{d.InstanceLocation} ({d.EvaluationPath}): {string.Join("; ", d.Errors!.Values)}").DefaultIfEmpty("invalid"));
    }

    /// <summary>
    /// Gives paths relative to content, starting with the kind of file, because the theory picks
    /// the schema by that first folder. A kind whose folder does not exist adds no cases.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var content = RepoFolder.File("content");
        var data = new TheoryData<string>();
        foreach (var kind in new[] { "scenes", "templates" })
        {
            var dir = Path.Combine(content, kind);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal)) data.Add(Path.GetRelativePath(content, file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_scene_and_template_is_valid_against_its_schema(string file)
    {
        var schemas = Schemas.Value;
        // Only the leading folder name is compared, so the test does not depend on which path
        // separator the platform puts after it.
        var schema = file.StartsWith("scenes", StringComparison.Ordinal) ? schemas.Scene : schemas.Template;
        var fault = SchemaFault(schema, File.ReadAllText(RepoFolder.File(Path.Combine("content", file))));
        Assert.True(fault is null, $"{file}:\n{fault}");
    }

    /// <summary>
    /// Each entry is a description, used in the failure message, and a component that both judges
    /// must refuse. The range cases lie just beyond what the field can hold: 3000000000 is above
    /// the int maximum of 2147483647, and 1e39 is above the float maximum of about 3.4e38. Keep
    /// each entry to one mistake, or a refusal no longer shows which rule caught it.
    /// </summary>
    public static TheoryData<string, string> BadComponents => new()
    {
        { "a misspelt field", """{"type": "GameManager", "levelNumbr": 3}""" },
        { "a number as text", """{"type": "GameManager", "levelNo": "3"}""" },
        { "a fraction for an int", """{"type": "GameManager", "levelNo": 2.5}""" },
        { "an int out of range", """{"type": "GameManager", "levelNo": 3000000000}""" },
        { "a float out of range", """{"type": "RectTransform", "sizeDelta": [1e39, 0]}""" },
        { "an unknown class", """{"type": "GameManagr"}""" },
        { "no class", """{"levelNo": 3}""" },
        { "a colour by name", """{"type": "Button", "normalColor": "red"}""" },
        { "a short colour", """{"type": "Button", "normalColor": "#fff"}""" },
        { "an unknown enum value", """{"type": "Icon", "kind": "Moon"}""" },
        { "a Vector2 of three", """{"type": "RectTransform", "anchoredPosition": [1, 2, 3]}""" },
        { "a number for a bool", """{"type": "Button", "interactable": 1}""" },
        { "one binding for a list", """{"type": "Button", "onClick": {"target": {"ref": "Target", "component": "Button"}, "operation": "Click"}}""" },
        { "a misspelt data field", """{"type": "Button", "onClick": [{"target": {"ref": "Target", "component": "Button"}, "operaton": "Click"}]}""" },
        { "an unknown action", """{"type": "StateMachine", "states": [{"name": "A", "enter": [{"action": "Jump"}]}]}""" },
        { "a misspelt action field", """{"type": "StateMachine", "states": [{"name": "A", "enter": [{"action": "Wait", "second": 1}]}]}""" },
        { "an action with no class", """{"type": "StateMachine", "states": [{"name": "A", "enter": [{"seconds": 1}]}]}""" },
        { "a component named for an object field", """{"type": "GameManager", "watchAdPanel": {"ref": "Target", "component": "Button"}}""" },
        { "a reference with more keys", """{"type": "GameManager", "watchAdPanel": {"ref": "Target", "to": "x"}}""" },
        { "null for a text", """{"type": "Text", "text": null}""" },
        { "null for a list", """{"type": "Button", "onClick": null}""" },
    };

    /// <summary>
    /// The counterpart that both judges must take, chosen close to the refused cases. 3.0 passes
    /// where 2.5 fails, since a JSON Schema integer is any number with no fraction. A null
    /// startState passes where a null Text.text fails, since ComponentSchema allows null only for a
    /// string field declared nullable.
    /// </summary>
    public static TheoryData<string, string> GoodComponents => new()
    {
        { "an int", """{"type": "GameManager", "levelNo": 3}""" },
        { "a whole number written with a point", """{"type": "GameManager", "levelNo": 3.0}""" },
        { "references and null", """{"type": "GameManager", "watchAdPanel": {"ref": "Target"}, "pcAccess": null}""" },
        { "colours and an empty list", """{"type": "Button", "normalColor": "#2a6650", "pressedColor": "#2a665080", "onClick": []}""" },
        { "a binding", """{"type": "Button", "onClick": [{"target": {"ref": "Target", "component": "Button"}, "operation": "Click"}]}""" },
        { "vectors", """{"type": "RectTransform", "anchoredPosition": [1, 2], "sizeDelta": [10.5, -3]}""" },
        { "an enum", """{"type": "Icon", "kind": "Lock"}""" },
        { "a state machine", """{"type": "StateMachine", "states": [{"name": "A", "enter": [{"action": "Wait", "seconds": 1}]}], "startState": "A"}""" },
        { "a nullable text left null", """{"type": "StateMachine", "states": [{"name": "A"}], "startState": null}""" },
        { "no fields at all", """{"type": "MoveToNextLevel"}""" },
    };

    /// <summary>
    /// Runs the real loader with the temporary folder as its content root. Only SceneDataException
    /// counts as a refusal; any other exception escapes and fails the test, so a crash in the
    /// loader cannot pass for a proper verdict.
    /// </summary>
    private string? LoaderFault(string sceneJson)
    {
        var scenes = Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.WriteAllText(Path.Combine(scenes.FullName, "case.json"), sceneJson);
        var assembly = typeof(GameManager).Assembly;
        try
        {
            new ContentLoader(folder, new ComponentRegistry(assembly), new ActionRegistry(assembly)).LoadScene("scenes/case.json");
            return null;
        }
        catch (SceneDataException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The extra object Target carries a Button so that references in the cases lead somewhere;
    /// without it the loader could refuse a component for its dangling reference and not for the
    /// mistake under test. With two dollar signs, single braces are plain JSON and only the doubled
    /// ones insert the component.
    /// </summary>
    private static string Scene(string component) =>
        $$"""{"name": "Case", "objects": [{"name": "Target", "components": [{"type": "Button"}]}, {"name": "Thing", "components": [{{component}}]}]}""";

    [Theory]
    [MemberData(nameof(BadComponents))]
    public void A_component_the_loader_refuses_the_schema_refuses(string fault, string component)
    {
        var scene = Scene(component);
        Assert.True(LoaderFault(scene) is not null, $"the loader took {fault}");
        Assert.True(SchemaFault(Schemas.Value.Scene, scene) is not null, $"the schema took {fault}");
    }

    [Theory]
    [MemberData(nameof(GoodComponents))]
    public void A_component_the_loader_takes_the_schema_takes(string what, string component)
    {
        var scene = Scene(component);
        var loader = LoaderFault(scene);
        Assert.True(loader is null, $"the loader refused {what}: {loader}");
        var schema = SchemaFault(Schemas.Value.Scene, scene);
        Assert.True(schema is null, $"the schema refused {what}: {schema}");
    }

    /// <summary>
    /// These are whole scenes because the mistakes sit outside any component: in the scene's own
    /// keys, an object or a tile legend. The flag is the verdict expected of both judges, and the
    /// last two scenes differ only in the unknown key "slippy".
    /// </summary>
    [Theory]
    [InlineData("""{"name": "Case", "objects": [{"name": "Thing", "positon": [0, 0]}]}""", false)]
    [InlineData("""{"name": "Case", "objects": [{"components": []}]}""", false)]
    [InlineData("""{"name": "Case", "object": []}""", false)]
    [InlineData("""{"objects": []}""", false)]
    [InlineData("""{"name": "Case", "objects": [{"name": "Thing", "position": [1, 2, 3], "rotation": 90, "tag": "CP", "active": false}]}""", true)]
    [InlineData("""{"name": "Case", "tiles": [{"name": "Ground", "legend": {"#": {"solid": true}}, "rows": ["##"]}]}""", true)]
    [InlineData("""{"name": "Case", "tiles": [{"name": "Ground", "legend": {"#": {"solid": true, "slippy": true}}, "rows": ["##"]}]}""", false)]
    public void Objects_and_tile_layers_are_judged_alike(string scene, bool good)
    {
        Assert.Equal(good, LoaderFault(scene) is null);
        Assert.Equal(good, SchemaFault(Schemas.Value.Scene, scene) is null);
    }
}
