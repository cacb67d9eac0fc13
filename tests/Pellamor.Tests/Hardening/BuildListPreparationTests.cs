using System.Text;
using Pellamor.Engine.SceneData;
using Pellamor.Engine;

namespace Pellamor.Tests.Hardening;

/// <summary>Scenes read ahead on a thread of their own are the scenes a load would have read, faults included.</summary>
public sealed class BuildListPreparationTests : IDisposable
{
    private readonly SqliteProgressStore store = SqliteProgressStore.InMemory();
    private readonly ContentCopy content;

    public BuildListPreparationTests() => content = new ContentCopy(store);

    public void Dispose()
    {
        content.Dispose();
        store.Dispose();
    }

    private BuildList NewList() => BuildList.Read(ContentCopy.NewLoader(content.Root));

    [Fact]
    public async Task Prepared_scenes_are_read_before_their_visit_and_match_those_read_on_demand()
    {
        var prepared = NewList();
        await prepared.PrepareInBackground();
        var onDemand = NewList();
        // Read ahead: the files can go, the scenes stay.
        foreach (var file in prepared.Files) File.Delete(Path.Combine(content.Root, file));
        for (var index = 0; index < prepared.Count; index++)
        {
            Assert.True(prepared.TryGet(index, out var scene, out var error), error);
            Assert.True(prepared.TryGet(index, out var again, out _));
            Assert.Same(scene, again);
            Assert.False(onDemand.TryGet(index, out _, out _));
        }
    }

    [Fact]
    public async Task A_scene_that_cannot_be_read_ahead_is_refused_at_its_load_with_the_message_a_load_gives()
    {
        var damaged = NewList().Files[LevelIndex];
        File.WriteAllBytes(Path.Combine(content.Root, damaged), Encoding.UTF8.GetBytes("{ \"width\": "));
        var expected = NewList().TryGet(LevelIndex, out _, out var onDemandError) ? null : onDemandError;

        var prepared = NewList();
        await prepared.PrepareInBackground();

        Assert.NotNull(expected);
        Assert.False(prepared.TryGet(LevelIndex, out _, out var error));
        Assert.Equal(expected, error);
        Assert.True(prepared.TryGet(LevelIndex + 1, out _, out var next), next);
    }

    [Fact]
    public async Task Loads_while_the_scenes_are_read_ahead_each_get_the_one_scene_kept()
    {
        var list = NewList();
        var preparing = list.PrepareInBackground();
        // From the far end, so the two threads meet in the middle.
        var seen = new SceneDescription[list.Count];
        for (var index = list.Count - 1; index >= 0; index--)
        {
            Assert.True(list.TryGet(index, out var scene, out var error), error);
            seen[index] = scene;
        }
        await preparing;
        for (var index = 0; index < list.Count; index++)
        {
            Assert.True(list.TryGet(index, out var kept, out _));
            Assert.Same(seen[index], kept);
        }
    }

    /// <summary>Level 1's build index.</summary>
    private const int LevelIndex = 2;
}
