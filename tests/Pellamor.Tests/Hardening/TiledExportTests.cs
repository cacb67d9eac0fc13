using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Hardening;

/// <summary>
/// Every shipped level written out again by Tiled's own command line, as the editor would save it, builds the
/// same world: the same objects where they were, with the same fields.
/// </summary>
public sealed class TiledExportTests : IDisposable
{
    private readonly SqliteProgressStore store = SqliteProgressStore.InMemory();
    private readonly ContentCopy content;

    public TiledExportTests() => content = new ContentCopy(store);

    public void Dispose()
    {
        content.Dispose();
        store.Dispose();
    }

    [ToolFact("tiled", "tiled")]
    public void Every_level_saved_again_by_Tiled_builds_the_same_world()
    {
        var loader = ContentCopy.NewLoader(content.Root);
        var levels = BuildList.Read(loader).Files.Where(f => f.EndsWith(ContentLoader.MapExtension, StringComparison.Ordinal)).ToList();
        Assert.Equal(20, levels.Count);
        foreach (var level in levels)
        {
            // Beside the original, so the paths Tiled writes relative to the file stay the same.
            var again = level[..^ContentLoader.MapExtension.Length] + ".again" + ContentLoader.MapExtension;
            Export(level, again);

            var expected = Dump(loader.LoadScene(level));
            var actual = Dump(loader.LoadScene(again));

            Assert.True(expected == actual, $"{again} builds another world than {level}:\n{FirstDifference(expected, actual)}");
        }
    }

    private void Export(string from, string to)
    {
        var start = new ProcessStartInfo(Tools.Find("tiled")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = content.Root };
        foreach (var arg in new[] { "--export-map", "json", from, to }) start.ArgumentList.Add(arg);
        start.Environment["QT_QPA_PLATFORM"] = "offscreen";
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), $"tiled did not finish exporting {from}");
        Assert.True(process.ExitCode == 0 && File.Exists(Path.Combine(content.Root, to)), $"tiled could not export {from}: {errors.Result}");
    }

    private static string FirstDifference(string expected, string actual)
    {
        var a = expected.Split('\n');
        var b = actual.Split('\n');
        var i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        return $"line {i + 1}:\n  was   {(i < a.Length ? a[i] : "(end)")}\n  is now {(i < b.Length ? b[i] : "(end)")}";
    }

    /// <summary>The world a scene description builds, one line per object and field, in build order.</summary>
    internal static string Dump(SceneDescription scene)
    {
        var text = new StringBuilder($"scene {scene.Name}\n");
        foreach (var root in scene.Objects) Dump(root, "", text);
        return text.ToString();
    }

    private static void Dump(ObjectDescription o, string parent, StringBuilder text)
    {
        var path = parent + "/" + o.Name;
        text.Append(CultureInfo.InvariantCulture, $"{path} tag={o.Tag} active={o.Active} at={o.Position} turned={o.Rotation}\n");
        foreach (var component in o.Components)
        {
            text.Append(CultureInfo.InvariantCulture, $"{path} {component.Type.Name}\n");
            foreach (var field in component.Fields.OrderBy(f => f.Field.Name, StringComparer.Ordinal))
            {
                text.Append(CultureInfo.InvariantCulture, $"{path} {component.Type.Name}.{field.Field.Name} = {Show(field.Value)}\n");
            }
        }
        foreach (var child in o.Children) Dump(child, path, text);
    }

    private static string Show(FieldValue value) => value switch
    {
        LiteralValue literal => Show(literal.Value),
        ReferenceValue reference => $"ref({reference.Path}, {reference.ComponentType?.Name})",
        ArrayValue array => "[" + string.Join(", ", array.Items.Select(Show)) + "]",
        RecordValue record => record.Type.Name + "{" + string.Join(", ", record.Fields.Select(f => $"{f.Field.Name}={Show(f.Value)}")) + "}",
        _ => value.ToString()!,
    };

    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        Template t => $"template({t.Name})",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable list => "[" + string.Join(", ", list.Cast<object?>().Select(Show)) + "]",
        _ when value.GetType().IsClass => value.GetType().Name + "{" + string.Join(", ", value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => $"{f.Name}={Show(f.GetValue(value))}")) + "}",
        _ => value.ToString()!,
    };
}
