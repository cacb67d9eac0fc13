/*
 * Collects log lines in the order written, for tests to inspect.
 */
using Pellamor.Engine;

namespace Pellamor.Tests.Support;

public sealed class ListLog : ILog
{
    public List<string> Lines { get; } = new();

    public void Write(string line) => Lines.Add(line);
}
