namespace Pellamor.Tests.Support;

/// <summary>The repository the tests were built from: for the files that are not copied into the test output.</summary>
public static class RepoFolder
{
    public static string Root { get; } = Find();

    public static string File(string relative) => Path.Combine(Root, relative);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "Pellamor.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("no Pellamor.slnx above the test output");
    }
}
