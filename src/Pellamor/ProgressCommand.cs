/*
 * Prints the stored progress for reading or piping, keeping the JSON on one writer and complaints
 * on the other. Run resolves the folder, checks that it is usable, has the store list its entries
 * and passes them to Format. A missing store prints an empty object and succeeds; a bad folder or
 * an unreadable store returns 1.
 */
using System.Text.Json;
using Pellamor.Engine;

namespace Pellamor;

/// <summary>`pellamor progress`: the progress store as JSON, one entry a key with its type and value; the file is opened read-only and not changed.</summary>
internal static class ProgressCommand
{
    public static int Run(Options options, TextWriter output, TextWriter errors)
    {
        var dataDir = DataDirectory.Resolve(options.DataDir);
        // No folder yet is a fresh install with nothing stored; a file in its way is a fault to report.
        if (DataDirectory.Problem(dataDir) is { } notAFolder)
        {
            errors.WriteLine($"pellamor: {notAFolder}");
            return 1;
        }
        var path = Path.Combine(dataDir, SqliteProgressStore.FileName);
        // Path.Exists is also true for a directory, so a folder bearing the store's name goes on
        // to Inspect and is not taken for an empty store.
        if (!Path.Exists(path))
        {
            output.WriteLine("{}");
            return 0;
        }
        try
        {
            var (entries, unusable) = SqliteProgressStore.Inspect(path);
            // Entries left out don't change the exit code, which stays 0.
            foreach (var entry in unusable) errors.WriteLine($"pellamor: {path}: {entry}, which the game cannot use; it is left out");
            output.WriteLine(Format(entries));
            return 0;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"pellamor: the progress store {path} cannot be read: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// An int entry "a" holding 3 becomes "a": {"type": "int", "value": 3}; an empty list gives {}.
    /// </summary>
    public static string Format(IReadOnlyList<StoreEntry> entries)
    {
        var buffer = new MemoryStream();
        // The writer buffers, so it must be disposed, which flushes it, before the bytes are read
        // below.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var entry in entries)
            {
                json.WriteStartObject(entry.Key);
                if (entry.Type == StoreValueType.Int)
                {
                    json.WriteString("type", "int");
                    json.WriteNumber("value", entry.IntValue);
                }
                else
                {
                    json.WriteString("type", "float");
                    // JSON has no number for NaN or the infinities and WriteNumber throws on them,
                    // so they are written as strings such as "NaN".
                    if (float.IsFinite(entry.FloatValue)) json.WriteNumber("value", entry.FloatValue);
                    else json.WriteString("value", entry.FloatValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
