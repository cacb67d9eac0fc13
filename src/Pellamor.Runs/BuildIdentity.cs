using System.Security.Cryptography;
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
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(GameManager).Assembly })
        {
            // The module's identity changes with every byte of a deterministic build: the logic itself.
            hash.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        }
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(file + "\n"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(root, file)));
        }
        var identity = Prefix + Convert.ToHexStringLower(hash.GetHashAndReset())[..24];
        lock (Gate) Known[root] = identity;
        return identity;
    }
}
