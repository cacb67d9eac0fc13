namespace Pellamor.Engine.SceneData;

/// <summary>A refused data file: one message naming the file, the line, and the object and field where known.</summary>
public sealed class SceneDataException(string file, int line, string problem) : Exception($"{file}:{line}: {problem}")
{
    public string File { get; } = file;
    public int LineNumber { get; } = line;
}
