using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;

namespace Pellamor.Tests.Hardening;

/// <summary>A content folder that is damaged or tampered with where it is installed, not inside a file.</summary>
public sealed class ContentFolderTests : IDisposable
{
    private readonly SqliteProgressStore store = SqliteProgressStore.InMemory();
    private readonly ContentCopy content;
    private readonly ContentLoader loader;

    public ContentFolderTests()
    {
        content = new ContentCopy(store);
        loader = new ContentLoader(content.Root, new ComponentRegistry(typeof(GameManager).Assembly));
    }

    public void Dispose()
    {
        content.Dispose();
        store.Dispose();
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
