namespace Pellamor.Engine.SceneData;

/// <summary>
/// A refused data file: one message naming the file, the line, and the object and field where known. What the file
/// said is quoted in it with its control characters escaped.
/// </summary>
public sealed class SceneDataException(string file, int line, string problem) : Exception(Printable.Escape($"{file}:{line}: {problem}"))
{
    public string File { get; } = file;
    public int LineNumber { get; } = line;
    /// <summary>The message without the file and line.</summary>
    public string Problem { get; } = problem;
}
