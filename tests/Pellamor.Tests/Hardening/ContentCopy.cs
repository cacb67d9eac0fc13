using System.Text.RegularExpressions;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Hardening;

/// <summary>A private copy of the shipped scene data: one file is swapped for test bytes, loaded, and put back.</summary>
internal sealed class ContentCopy : IDisposable
{
    private static readonly ComponentRegistry Registry = new(typeof(GameManager).Assembly);

    /// <summary>The shipped scenes and templates, relative to the content folder.</summary>
    public static readonly string[] SceneDataFiles =
    [
        .. Directory.GetFiles(Path.Combine(ShippedContent.Root, "scenes"), "*.json").Select(f => "scenes/" + Path.GetFileName(f)).Order(),
        .. Directory.GetFiles(Path.Combine(ShippedContent.Root, "templates"), "*.json").Select(f => "templates/" + Path.GetFileName(f)).Order(),
    ];

    private static readonly Dictionary<string, byte[]> Originals = SceneDataFiles.Append(BuildList.FileName)
        .ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(ShippedContent.Root, f)));

    private readonly string parent = Directory.CreateTempSubdirectory("pellamor-content-").FullName;
    private readonly IProgressStore store;

    /// <summary>The store is never touched: objects are built, not woken.</summary>
    public ContentCopy(IProgressStore store)
    {
        this.store = store;
        foreach (var (file, bytes) in Originals)
        {
            var path = System.IO.Path.Combine(Root, file);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>The copy's content folder; the folder is named "content", as shipped, so messages read the same.</summary>
    public string Root => System.IO.Path.Combine(parent, "content");

    public static byte[] Original(string file) => Originals[file];

    /// <summary>
    /// Loads <paramref name="file"/> with <paramref name="bytes"/> in it (a template by its name, a scene by its path),
    /// then builds the result into objects. Null when both went through; the refusal otherwise. Any other exception escapes.
    /// </summary>
    public SceneDataException? Load(string file, byte[] bytes)
    {
        var path = System.IO.Path.Combine(Root, file);
        File.WriteAllBytes(path, bytes);
        try
        {
            var loader = new ContentLoader(Root, Registry);
            var builder = new SceneBuilder(new World(new WorldOptions { Store = store, Log = new ListLog() }));
            if (file.StartsWith("templates/", StringComparison.Ordinal))
            {
                var template = loader.LoadTemplate(System.IO.Path.GetFileNameWithoutExtension(file), "content/build.json", 1);
                builder.Build(template.Root);
                builder.ResolveReferences([]);
            }
            else
            {
                var scene = loader.LoadScene(file);
                var roots = scene.Objects.Select(o => builder.Build(o)).ToList();
                builder.ResolveReferences(roots);
            }
            return null;
        }
        catch (SceneDataException e)
        {
            return e;
        }
        finally
        {
            File.WriteAllBytes(path, Originals[file]);
        }
    }

    public void Dispose() => Directory.Delete(parent, recursive: true);

    /// <summary>The message starts with the file as the player sees it and a line that is in the file.</summary>
    public static void AssertNamesFileAndLine(SceneDataException error, string file, byte[] bytes)
    {
        var match = Regex.Match(error.Message, $"^{Regex.Escape("content/" + file)}:(\\d+): \\S");
        Assert.True(match.Success, $"the message does not start with the file and line: {error.Message}");
        var lines = bytes.Count(b => b == (byte)'\n') + 1;
        Assert.InRange(int.Parse(match.Groups[1].Value), 1, lines);
    }
}
