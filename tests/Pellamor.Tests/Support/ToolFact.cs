namespace Pellamor.Tests.Support;

/// <summary>A fact that runs an outside program: skipped, saying which package has it, where it is not installed.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string tool, string package)
    {
        if (Tools.Find(tool) is null) Skip = $"{tool} is not installed (package {package}; bash .ci/run installs it)";
    }
}

public static class Tools
{
    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}
