namespace Pellamor.Engine;

/// <summary>The opener of a world with no desktop (headless runs, tests): it opens nothing and says so.</summary>
public sealed class RefusingUrlOpener : IUrlOpener
{
    public void Open(Uri address, Action<string> failed) => throw new InvalidOperationException("no desktop to open links on");
}
