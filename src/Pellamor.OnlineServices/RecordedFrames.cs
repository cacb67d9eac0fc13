using System.Collections;
using Pellamor.Engine;

namespace Pellamor.OnlineServices;

/// <summary>
/// A recorded run's frames read in place from the recorder's chunks, which are never written below
/// <see cref="Count"/> again: handing a finished run over copies no frame.
/// </summary>
internal sealed class RecordedFrames(InputFrame[][] chunks, int count) : IReadOnlyList<InputFrame>
{
    public int Count => count;

    public InputFrame this[int index] =>
        (uint)index < (uint)count ? chunks[index / RunRecorder.ChunkFrames][index % RunRecorder.ChunkFrames] : throw new ArgumentOutOfRangeException(nameof(index));

    public IEnumerator<InputFrame> GetEnumerator()
    {
        for (var i = 0; i < count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
