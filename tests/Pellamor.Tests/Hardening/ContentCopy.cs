using System.Text.RegularExpressions;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Hardening;

/// <summary>A private copy of the shipped data files: one file is swapped for test bytes, loaded, and put back.</summary>
internal sealed class ContentCopy : IDisposable
{
    private static readonly ComponentRegistry Components = new(typeof(GameManager).Assembly);
    private static readonly ActionRegistry Actions = new(typeof(GameManager).Assembly);

    /// <summary>A loader of <paramref name="root"/> that knows what the game's does: its components and actions.</summary>
    public static ContentLoader NewLoader(string root) => new(root, Components, Actions);

    private const string BindingsFile = "settings/bindings.json";
    private const string LevelPlacingEveryTemplate = "levels/level01.tmj";

    /// <summary>The shipped build list, scenes, templates, bindings, texts and replays, relative to the content folder.</summary>
    public static readonly string[] DataFiles =
    [
        BuildList.FileName,
        .. Shipped("scenes", "*.json"),
        .. Shipped("templates", "*.json"),
        .. Shipped("levels", "*.tmj"),
        .. Shipped("levels", "*.tsj"),
        .. Shipped("levels", "*.json"),
        BindingsFile,
        .. Shipped("strings", "*.json"),
        .. Shipped("replays", "*.replay"),
    ];

    /// <summary>Files the loader needs but does not read: the tileset's image, there for the editor.</summary>
    private static readonly string[] SupportFiles = [.. Shipped("levels", "*.png")];

    private static IEnumerable<string> Shipped(string folder, string pattern) =>
        Directory.GetFiles(Path.Combine(ShippedContent.Root, folder), pattern).Select(f => folder + "/" + Path.GetFileName(f)).Order();

    private static readonly Dictionary<string, byte[]> Originals = DataFiles.Concat(SupportFiles)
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
    /// Loads <paramref name="file"/> with <paramref name="bytes"/> in it (a template by its name, a scene by its path,
    /// the build list with every scene it names, the bindings, a replay as --replay reads it), then builds what
    /// loaded into objects. Null when all of it went through; the message of the refusal otherwise, naming the file
    /// as "content/...". Any exception other than a refusal escapes.
    /// </summary>
    public string? Load(string file, byte[] bytes)
    {
        var path = System.IO.Path.Combine(Root, file);
        File.WriteAllBytes(path, bytes);
        try
        {
            var loader = NewLoader(Root);
            var builder = new SceneBuilder(new World(new WorldOptions { Bindings = new Bindings(loader.Inputs), Store = store, Log = new ListLog() }));
            if (file.StartsWith("replays/", StringComparison.Ordinal))
            {
                Replay.Load(path, loader.Inputs);
            }
            else if (file == BindingsFile)
            {
                Bindings.Load(path, "content/" + file);
            }
            else if (file == BuildList.FileName)
            {
                var list = BuildList.Read(loader);
                for (var index = 0; index < list.Count; index++)
                {
                    if (!list.TryGet(index, out var scene, out var error)) return error;
                    Build(builder, scene);
                }
            }
            else if (IsPartOfLevels(file))
            {
                Build(builder, loader.LoadScene(LevelPlacingEveryTemplate));
            }
            else if (file.StartsWith("templates/", StringComparison.Ordinal))
            {
                var template = loader.LoadTemplate(System.IO.Path.GetFileNameWithoutExtension(file), "content/build.json", 1);
                // One that names objects of its scene is built where it is placed: in the first level, which places them all.
                if (template.SceneReferences.Count > 0)
                {
                    Build(builder, loader.LoadScene(LevelPlacingEveryTemplate));
                }
                else
                {
                    builder.Build(template.Root);
                    builder.ResolveReferences([]);
                }
            }
            else
            {
                Build(builder, loader.LoadScene(file));
            }
            return null;
        }
        catch (SceneDataException e)
        {
            return e.Message;
        }
        catch (ReplayException e)
        {
            // --replay names the file as it was given; here that is the copy's own path.
            return e.Message.StartsWith(path + ":", StringComparison.Ordinal) ? "content/" + file + e.Message[path.Length..] : e.Message;
        }
        finally
        {
            File.WriteAllBytes(path, Originals[file]);
        }
    }

    /// <summary>The levels' shared scene file and their tileset, read only as part of a level.</summary>
    private static bool IsPartOfLevels(string file) =>
        file.StartsWith("levels/", StringComparison.Ordinal) && !file.EndsWith(ContentLoader.MapExtension, StringComparison.Ordinal);

    private static void Build(SceneBuilder builder, SceneDescription scene)
    {
        var roots = scene.Objects.Select(o => builder.Build(o)).ToList();
        builder.ResolveReferences(roots);
    }

    public void Dispose() => Directory.Delete(parent, recursive: true);

    /// <summary>
    /// The message starts with the file as the player sees it and a line that is in that file: the damaged file,
    /// or for the build list also a shipped file it now names; for a template, the levels' shared file or their
    /// tileset, also the level that places it, which may now lack what another of its parts needs.
    /// </summary>
    public static void AssertNamesFileAndLine(string message, string file, byte[] bytes)
    {
        var match = Regex.Match(message, "^content/([^:]+):(\\d+): \\S");
        Assert.True(match.Success, $"the message does not start with a content file and a line: {message}");
        var named = match.Groups[1].Value;
        var placing = (file.StartsWith("templates/", StringComparison.Ordinal) || IsPartOfLevels(file)) && (named == LevelPlacingEveryTemplate || IsPartOfLevels(named));
        // A reference that finds a placed template's copy wanting names the referrer's line and the template as its maker.
        var maker = message.Contains($" is made by content/{file})", StringComparison.Ordinal) && Originals.ContainsKey(named);
        Assert.True(named == file || placing || maker || (file == BuildList.FileName && Originals.ContainsKey(named)), $"the message names another file than {file}: {message}");
        var lines = (named == file ? bytes : Originals[named]).Count(b => b == (byte)'\n') + 1;
        var line = int.Parse(match.Groups[2].Value);
        // Line 0 is the whole file: one that cannot be read at all (too large, say) has no line to name.
        var first = message.Contains(":0: cannot be read: ", StringComparison.Ordinal) ? 0 : 1;
        Assert.True(line >= first && line <= lines, $"line {line} is not a line of {named} ({lines} lines): {message}");
    }
}
