/*
 * Holds the JSON schemas in the content folder to the code and to the files that use them. Read
 * loads a schema from disk, and Resolve follows a JSON pointer into one. The tests compare the
 * schemas' property names with the loader's key lists, follow the references that Collect gathers,
 * and check the schema path in each data file that names one.
 */
using System.Text.Json;
using Pellamor.Engine.SceneData;

namespace Pellamor.Tests.Engine;

/// <summary>The schema editors use must allow exactly the keys the loader allows, or content that validates would be refused.</summary>
public class SchemaTests
{
    private const string Draft = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>
    /// The tests run from a build output folder, so this climbs until it meets the folder with
    /// Pellamor.slnx. Going past the drive's root makes dir null and ends in the exception.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pellamor.slnx"))) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no Pellamor.slnx above the test output");
    }

    private static string SchemaFolder() => Path.Combine(ContentFolder(), "schema");

    /// <summary>
    /// The document is not disposed, because the returned element reads from it and would throw
    /// once it was gone.
    /// </summary>
    private static JsonElement Read(string file) =>
        JsonDocument.Parse(File.ReadAllBytes(Path.Combine(SchemaFolder(), file))).RootElement;

    public static TheoryData<string, string, string[]> KeyLists => new()
    {
        { "scene.schema.json", "", ContentLoader.SceneKeys },
        { "scene.schema.json", "/$defs/tileLayer", ContentLoader.TileKeys },
        { "template.schema.json", "", ContentLoader.TemplateRootKeys },
        { "template.schema.json", "/$defs/object", ContentLoader.ObjectKeys },
    };

    [Theory]
    [MemberData(nameof(KeyLists))]
    public void The_schema_allows_exactly_the_keys_the_loader_allows(string file, string pointer, string[] loaderKeys)
    {
        var root = Read(file);
        var node = Resolve(root, pointer);

        Assert.Equal(Draft, root.GetProperty("$schema").GetString());
        Assert.Equal("object", node.GetProperty("type").GetString());
        // Without this the schema would let unknown keys through, and equal key lists would prove
        // nothing.
        Assert.False(node.GetProperty("additionalProperties").GetBoolean());
        Assert.Equal(loaderKeys.Order(StringComparer.Ordinal), node.GetProperty("properties").EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("scene.schema.json")]
    [InlineData("template.schema.json")]
    [InlineData("components.schema.json")]
    public void Every_reference_in_a_schema_leads_somewhere(string file)
    {
        var refs = new List<string>();
        Collect(Read(file), refs);

        Assert.NotEmpty(refs);
        foreach (var reference in refs)
        {
            // "template.schema.json#/$defs/object" splits into a file and a pointer;
            // "#/$defs/object" has an empty file part and stays in this document; with no "#" the
            // whole of the other document is meant.
            var hash = reference.IndexOf('#');
            var target = hash < 0 ? reference : reference[..hash];
            var pointer = hash < 0 ? "" : reference[(hash + 1)..];
            var document = Read(target.Length == 0 ? file : target);
            var found = Resolve(document, pointer);
            Assert.True(found.ValueKind == JsonValueKind.Object, $"{file}: \"$ref\": \"{reference}\" leads to no schema");
        }
    }

    [Fact]
    public void Every_shipped_data_file_names_a_schema_that_exists()
    {
        var content = ContentFolder();
        var named = 0;
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories))
        {
            // A schema's own "$schema" is the draft's address, not a path to a file.
            if (file.StartsWith(SchemaFolder(), StringComparison.Ordinal)) continue;
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("$schema", out var schema)) continue;
            named++;
            var target = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, schema.GetString()!));
            Assert.True(File.Exists(target), $"{Path.GetRelativePath(content, file)}: \"$schema\": \"{schema.GetString()}\" leads to no file");
            Assert.StartsWith(SchemaFolder(), target, StringComparison.Ordinal);
        }
        // Files without "$schema" are skipped, so this stops the test from passing when none names
        // one.
        Assert.NotEqual(0, named);
    }

    private static void Collect(JsonElement element, List<string> refs)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name == "$ref") refs.Add(property.Value.GetString()!);
                    else Collect(property.Value, refs);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Collect(item, refs);
                break;
        }
    }

    /// <summary>A JSON pointer ("/$defs/vector"), or the document itself for "".</summary>
    private static JsonElement Resolve(JsonElement root, string pointer)
    {
        var current = root;
        foreach (var part in pointer.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // The order matters: "~01" stands for "~1", but decoding "~0" first would turn it into
            // "/".
            var name = part.Replace("~1", "/").Replace("~0", "~");
            // The default element has the kind Undefined, which the reference test reports as
            // leading to no schema.
            if (!current.TryGetProperty(name, out current)) return default;
        }
        return current;
    }
}
