using System.Text;
using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.Runs;

/// <summary>
/// What makes a replay play the same: the engine, the game's logic and the content. Two copies agree on this text
/// exactly when they would replay a run alike, so a score names it and a checker refuses any other.
/// </summary>
public static class BuildIdentity
{
    public const string Prefix = "pellamor-build-";

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, string> Known = new(StringComparer.Ordinal);

    /// <summary>The identity of the logic assemblies loaded here with the content folder at <paramref name="contentRoot"/>; worked out once per folder.</summary>
    public static string Of(string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot);
        lock (Gate)
        {
            if (Known.TryGetValue(root, out var known)) return known;
        }
        var identity = Prefix + Worked(root, typeof(World).Assembly.ManifestModule.ModuleVersionId, typeof(GameManager).Assembly.ManifestModule.ModuleVersionId)[..24];
        lock (Gate) Known[root] = identity;
        return identity;
    }

    /// <summary>The fingerprint of the logic modules <paramref name="modules"/> (whose identity changes with every byte of a deterministic build) and every file under <paramref name="root"/>, by name and bytes.</summary>
    internal static string Worked(string root, params ReadOnlySpan<Guid> modules)
    {
        var hash = ContentHash.Start();
        Span<byte> module = stackalloc byte[16];
        foreach (var id in modules)
        {
            id.TryWriteBytes(module);
            hash.Append(module);
        }
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)) names.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        names.Sort(StringComparer.Ordinal);
        var bytes = Array.Empty<byte>();
        foreach (var name in names)
        {
            hash.Append(Encoding.UTF8.GetBytes(name));
            using var handle = File.OpenHandle(Path.Combine(root, name));
            var length = checked((int)RandomAccess.GetLength(handle));
            if (bytes.Length < length) bytes = new byte[Math.Max(length, bytes.Length * 2)];
            var read = 0;
            while (read < length && RandomAccess.Read(handle, bytes.AsSpan(read, length - read), read) is var got and > 0) read += got;
            hash.Append(bytes.AsSpan(0, read));
        }
        return hash.Hex();
    }
}
