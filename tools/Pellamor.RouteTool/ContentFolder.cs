namespace Pellamor.RouteTool;

/// <summary>Finds the repository's content folder from where the tool is run.</summary>
public static class ContentFolder
{
    public static string? Above(string folder)
    {
        for (var dir = new DirectoryInfo(folder); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "build.json"))) return content;
        }
        return null;
    }
}
