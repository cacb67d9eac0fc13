using System.Text;

namespace Pellamor.Engine;

/// <summary>
/// Reading a file the player keeps in the data folder (settings, bindings, profile) so that it never stops the game:
/// a file that cannot be used is kept aside as NAME.bad-&lt;time&gt; and the defaults are used, with one log line and
/// a notice in the window. A UTF-8 byte order mark, as some editors write, is accepted.
/// </summary>
public static class PlayerFile
{
    /// <summary>
    /// The file's bytes (without a byte order mark), or null when there is none. A file that is not a regular file
    /// or passes the size limit is kept aside and its problem returned; one that cannot be read now (its permissions,
    /// the disk) is left where it is.
    /// </summary>
    public static (byte[]? Bytes, string? Problem) Read(string path)
    {
        if (!Path.Exists(path)) return (null, null);
        try
        {
            var bytes = DataFile.ReadAll(path, DataFile.SettingsLimit, "the player's settings files");
            return (bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes, null);
        }
        catch (DataFileException e)
        {
            return (null, SetAside(path, e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"{path} cannot be read ({e.Message}); it is left as it is, and the defaults are used for this launch");
        }
    }

    /// <summary>Keeps a file that cannot be used aside, never deleting it; the log line that says so.</summary>
    public static string SetAside(string path, string why)
    {
        var aside = StoreFiles.MoveAside(path);
        return aside is null
            ? $"{path} cannot be used ({why}) and could not be moved aside; the defaults are used"
            : $"{path} cannot be used ({why}); it is kept as {Path.GetFileName(aside)} and the defaults are used";
    }

    /// <summary>What the window says about such a file: short, and pointing to the log for the details.</summary>
    public static Said Notice(string path) => new(EngineTexts.FileUnusable, ("file", Path.GetFileName(path)), ("log", LogFileName));

    private const string LogFileName = "pellamor.log";
}
