/*
 * Checks that scene and template paths cannot lead out of the content folder, whether by "..", by
 * an absolute path or through symbolic links, and that links staying inside still work. Each test
 * has its own content folder from ContentCopy and a second temporary folder, `outside`, holding
 * loadable files. A test first changes the content folder, often with MakeLinks, then loads
 * through LoadNamed, BuildList.Read or loader.LoadTemplate and compares the message. Messages must
 * start with the file and line that named the path, so the layout written by BuildListNaming and
 * the expected line numbers belong together.
 */
using Pellamor.Engine;
using Pellamor.Engine.SceneData;

namespace Pellamor.Tests.Hardening;

/// <summary>A content folder that is damaged or tampered with where it is installed, not inside a file.</summary>
public sealed class ContentFolderTests : IDisposable
{
    private const string OutsideScene = """{ "name": "Outside", "objects": [ { "name": "Planted" } ] }""";
    private const string OutsideTemplate = """{ "name": "Planted", "tag": "Outside" }""";

    private readonly SqliteProgressStore store = SqliteProgressStore.InMemory();
    private readonly ContentCopy content;
    private readonly ContentLoader loader;
    private readonly string outside = Directory.CreateTempSubdirectory("pellamor-outside-").FullName;

    public ContentFolderTests()
    {
        content = new ContentCopy(store);
        loader = ContentCopy.NewLoader(content.Root);
        // Good data, so only the path can be the reason it is refused.
        File.WriteAllText(Path.Combine(outside, "scene.json"), OutsideScene);
        // The outside templates folder mirrors the real one, so a link can replace one template
        // file (Spikes) or the whole folder (Planted, reached under the same relative path).
        Directory.CreateDirectory(Path.Combine(outside, "templates"));
        File.WriteAllText(Path.Combine(outside, "templates", "Spikes.json"), OutsideTemplate);
        File.WriteAllText(Path.Combine(outside, "templates", "Planted.json"), OutsideTemplate);
    }

    public void Dispose()
    {
        // The content folder was built on the store, so it goes first.
        content.Dispose();
        store.Dispose();
        // A recursive delete removes a symbolic link inside the folder without following it, so
        // the "content" link one test leaves here does not take its target along.
        Directory.Delete(outside, recursive: true);
    }

    /// <summary>
    /// Serialize quotes and escapes the path, so a backslash or quote in it cannot break the list.
    /// The tested path stands on the fourth line, at build index 1; the tests expect both numbers.
    /// </summary>
    private string BuildListNaming(string scene) => $$"""
        {
          "scenes": [
            "scenes/main_menu.json",
            {{System.Text.Json.JsonSerializer.Serialize(scene)}}
          ]
        }
        """;

    /// <summary>Loads build index 1 of a build list that names <paramref name="scene"/>; the message, or null when it loaded.</summary>
    private string? LoadNamed(string scene)
    {
        File.WriteAllText(InContent(BuildList.FileName), BuildListNaming(scene));
        try
        {
            // A refusal can surface in two ways, as an exception or as TryGet returning false with
            // an error; both end up as the returned message.
            var list = BuildList.Read(loader);
            return list.TryGet(1, out _, out var error) ? null : error;
        }
        catch (SceneDataException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The rows use {outside} and {outsideName} because this static data cannot know the folder
    /// each test instance creates. A relative target counts from the link's own folder: from
    /// scenes, three ".." climb to the content folder, its parent and the folder above, where
    /// `outside` has to lie. The chain row leaves only at its second link, and the loop row has no
    /// end to reach, hence its different refusal.
    /// </summary>
    public static TheoryData<string, string, string> PathsThatLeave() => new()
    {
        // what the build list names, what is set up first, the refusal
        { "../outside.json", "", "leaves the content folder" },
        { "scenes/../../outside.json", "", "leaves the content folder" },
        { "{outside}/scene.json", "", "leaves the content folder" },
        { "scenes/planted.json", "scenes/planted.json -> {outside}/scene.json", "leaves the content folder through a symbolic link" },
        { "scenes/relative.json", "scenes/relative.json -> ../../../{outsideName}/scene.json", "leaves the content folder through a symbolic link" },
        { "scenes/chain.json", "scenes/chain.json -> hop.json; scenes/hop.json -> {outside}/scene.json", "leaves the content folder through a symbolic link" },
        { "elsewhere/scene.json", "elsewhere -> {outside}", "leaves the content folder through a symbolic link" },
        { "scenes/loop.json", "scenes/loop.json -> loop2.json; scenes/loop2.json -> loop.json", "cannot be followed: " },
    };

    [Theory]
    [MemberData(nameof(PathsThatLeave))]
    public void A_build_list_path_that_leads_out_of_the_content_folder_is_refused_at_its_line(string named, string links, string refusal)
    {
        MakeLinks(links);

        var error = LoadNamed(named.Replace("{outside}", outside));

        Assert.NotNull(error);
        Assert.StartsWith("content/build.json:4: the path ", error);
        Assert.Contains(refusal, error);
    }

    [Fact]
    public void A_link_that_stays_inside_the_content_folder_is_followed()
    {
        // One link stands for a file, the other for a folder in the middle of a path.
        MakeLinks("scenes/alias.json -> main_menu.json; menus -> scenes");

        Assert.Null(LoadNamed("scenes/alias.json"));
        Assert.Null(LoadNamed("menus/level_select.json"));
    }

    /// <summary>
    /// With the root itself a link, comparing a file's resolved path with the unresolved root would
    /// make every file look outside.
    /// </summary>
    [Fact]
    public void A_content_folder_that_is_itself_a_link_loads()
    {
        var linked = Path.Combine(outside, "content");
        Directory.CreateSymbolicLink(linked, content.Root);
        var list = BuildList.Read(ContentCopy.NewLoader(linked));

        Assert.True(list.TryGet(2, out var level, out var error), error);
        Assert.Equal("Level01", level.Name);
    }

    [Theory]
    [InlineData("Spikes", "templates/Spikes.json -> {outside}/templates/Spikes.json")]
    [InlineData("Planted", "templates -> {outside}/templates")]
    public void A_template_that_leads_out_of_the_content_folder_is_refused(string name, string links)
    {
        MakeLinks(links);

        var error = Assert.Throws<SceneDataException>(() => loader.LoadTemplate(name, "content/scenes/level01.json", 7));
        Assert.StartsWith($"content/scenes/level01.json:7: the path \"templates/{name}.json\" leaves the content folder through a symbolic link", error.Message);
    }

    /// <summary>
    /// No links are made here: the form of the name alone has to cause the refusal, even for
    /// "Spikes.json", which only adds the extension.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../scenes/level01")]
    [InlineData("/etc/passwd")]
    [InlineData("templates/Spikes")]
    [InlineData("Spikes.json")]
    public void A_template_name_is_a_name_not_a_path(string name)
    {
        var error = Assert.Throws<SceneDataException>(() => loader.LoadTemplate(name, "content/scenes/level01.json", 7));
        Assert.StartsWith("content/scenes/level01.json:7: ", error.Message);
        Assert.Contains("is not a template name", error.Message);
    }

    /// <summary>"a -> b; c -> d": symbolic links in the content folder, each made after removing what was there.</summary>
    private void MakeLinks(string links)
    {
        // An empty string yields no entries, so rows without links leave the folder as it was.
        foreach (var link in links.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = link.Split(" -> ");
            var at = InContent(parts[0]);
            var target = parts[1].Replace("{outside}", outside).Replace("{outsideName}", Path.GetFileName(outside));
            // Creating a link fails where something already stands. A real folder such as
            // templates needs the recursive delete; File.Delete does nothing when the file is
            // absent.
            if (Directory.Exists(at)) Directory.Delete(at, recursive: true);
            File.Delete(at);
            // Some platforms tell folder links from file links, so the target is looked up first,
            // a relative one from the link's folder. A target not there yet, such as loop2.json
            // when loop.json is made, gets a file link.
            if (Directory.Exists(Path.IsPathRooted(target) ? target : Path.Combine(Path.GetDirectoryName(at)!, target))) Directory.CreateSymbolicLink(at, target);
            else File.CreateSymbolicLink(at, target);
        }
    }

    private string InContent(string relative) => Path.Combine(content.Root, relative);

    [Theory]
    [InlineData(false, "content/build.json:0: the build list is missing")]
    [InlineData(true, "content/build.json:0: a folder stands in the build list's place")]
    public void A_build_list_that_is_not_a_file_is_named(bool folder, string expected)
    {
        File.Delete(InContent(BuildList.FileName));
        if (folder) Directory.CreateDirectory(InContent(BuildList.FileName));

        var error = Assert.Throws<SceneDataException>(() => BuildList.Read(loader));
        Assert.Equal(expected, error.Message);
    }
}
