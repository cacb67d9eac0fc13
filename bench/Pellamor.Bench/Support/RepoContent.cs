namespace Pellamor.Bench.Support;

/// <summary>The repository's content folder, found from wherever BenchmarkDotNet put the running build.</summary>
public static class RepoContent
{
    public const string SolutionFile = "Pellamor.slnx";

    public static string Root
    {
        get
        {
            // BenchmarkDotNet runs a generated project nested under this project's bin folder, so walk up.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, SolutionFile))) return Path.Combine(dir.FullName, "content");
            }
            throw new InvalidOperationException($"no folder holding {SolutionFile} above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>The game's bindings, which declare its actions.</summary>
    public static Pellamor.Engine.Bindings Bindings() =>
        Pellamor.Engine.Bindings.Load(Path.Combine(Root, "settings", Pellamor.Engine.Bindings.FileName), "content/settings/bindings.json");
}
