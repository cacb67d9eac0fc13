namespace Pellamor.Engine.SceneData;

/// <summary>
/// Where a path really leads: every symbolic link (or junction) in it followed, as far as the path exists. A
/// data file's path can stay inside the content folder by its letters and still leave it through a link.
/// </summary>
internal static class RealPath
{
    // The kernel gives up at 40 as well (ELOOP).
    private const int MaxLinks = 40;

    /// <summary>The real form of an absolute path; throws IOException on a loop of links.</summary>
    public static string Resolve(string fullPath)
    {
        var current = Path.GetPathRoot(fullPath)!;
        var rest = new Stack<string>(Parts(fullPath[current.Length..]).Reverse());
        var links = 0;
        while (rest.Count > 0)
        {
            var part = rest.Pop();
            if (part == ".") continue;
            if (part == "..")
            {
                // The current path has no links left in it, so its parent is the real one.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) throw new IOException($"{next}: too many levels of symbolic links");
            // A relative target is read from the link's own folder, which is where we stand.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }
            foreach (var targetPart in Parts(target).Reverse()) rest.Push(targetPart);
        }
        return current;
    }

    /// <summary>Whether <paramref name="path"/> lies under <paramref name="folder"/> (both real, absolute).</summary>
    public static bool IsInside(string path, string folder)
    {
        var prefix = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    private static string[] Parts(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
}
