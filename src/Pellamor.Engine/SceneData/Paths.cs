namespace Pellamor.Engine.SceneData;

/// <summary>
/// Reference paths: names joined by '/'. Inside a template a path starts at the template's root ("." is the root
/// itself); in a scene it starts with the name of a root object. A path that starts with '/' starts at the scene's
/// roots wherever it is written, so a template can name the objects of the scene it is placed in. The loader
/// checks paths on descriptions and the builder resolves them on objects with this one rule.
/// </summary>
internal static class Paths
{
    internal static T? Resolve<T>(string path, T? scope, IEnumerable<T> sceneRoots, Func<T, string> nameOf, Func<T, IEnumerable<T>> childrenOf)
        where T : class
    {
        if (IsFromSceneRoot(path))
        {
            scope = null;
            path = path[1..];
        }
        var parts = path.Split('/');
        T? current;
        var start = 0;
        if (scope is not null)
        {
            current = scope;
            if (path == ".") return scope;
        }
        else
        {
            current = sceneRoots.FirstOrDefault(r => nameOf(r) == parts[0]);
            start = 1;
        }
        for (var i = start; i < parts.Length && current is not null; i++)
        {
            current = childrenOf(current).FirstOrDefault(c => nameOf(c) == parts[i]);
        }
        return current;
    }

    internal static bool IsFromSceneRoot(string path) => path.StartsWith('/');
}
