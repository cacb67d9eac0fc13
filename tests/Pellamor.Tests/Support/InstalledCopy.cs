using System.Text.Json;

namespace Pellamor.Tests.Support;

/// <summary>
/// The program as it would be installed, copied out of the test output into a folder of its own: the files its
/// deps.json names, and its content folder, which the test may then damage.
/// </summary>
public sealed class InstalledCopy : IDisposable
{
    public InstalledCopy()
    {
        var from = AppContext.BaseDirectory;
        try
        {
            foreach (var file in ProgramFiles(from).Distinct())
            {
                var to = System.IO.Path.Combine(Path, file);
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to)!);
                File.Copy(System.IO.Path.Combine(from, file), to);
            }
            CopyFolder(System.IO.Path.Combine(from, "content"), Content);
        }
        catch
        {
            // A half-made copy is of no use and nothing else would remove it.
            Dispose();
            throw;
        }
    }

    public string Path { get; } = Directory.CreateTempSubdirectory("pellamor-install-").FullName;

    public string Content => System.IO.Path.Combine(Path, "content");

    public (int ExitCode, string Output, string Errors) Run(params string[] args) => GameProcess.RunFrom(Path, args);

    public void Dispose() => Directory.Delete(Path, recursive: true);

    private static IEnumerable<string> ProgramFiles(string from)
    {
        yield return "pellamor.dll";
        yield return "pellamor.deps.json";
        yield return "pellamor.runtimeconfig.json";
        using var deps = JsonDocument.Parse(File.ReadAllBytes(System.IO.Path.Combine(from, "pellamor.deps.json")));
        foreach (var target in deps.RootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (var library in target.Value.EnumerateObject())
            {
                // Managed assemblies sit at the top of the output; native ones keep their runtimes/ folder.
                if (library.Value.TryGetProperty("runtime", out var runtime))
                {
                    foreach (var asset in runtime.EnumerateObject()) yield return System.IO.Path.GetFileName(asset.Name);
                }
                if (library.Value.TryGetProperty("runtimeTargets", out var natives))
                {
                    foreach (var asset in natives.EnumerateObject().Where(a => File.Exists(System.IO.Path.Combine(from, a.Name)))) yield return asset.Name;
                }
            }
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
