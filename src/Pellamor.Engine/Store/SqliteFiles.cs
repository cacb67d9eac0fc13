using System.Buffers.Binary;
using Microsoft.Data.Sqlite;

namespace Pellamor.Engine;

/// <summary>Opening the game's SQLite files the one way that makes each write durable when it returns.</summary>
public static class SqliteFiles
{
    /// <summary>
    /// Opens (or creates) a file, checks its integrity, runs <paramref name="checkBeforeWal"/>, then switches to WAL
    /// with synchronous FULL. Checks come before the switch, which rewrites the header of a file in another journal
    /// mode: a file that is then set aside keeps the bytes it had. A failed check throws with SQLite's corrupt code.
    /// The file is marked with <paramref name="applicationId"/> and an identity of its own (see <see cref="ForeignWal"/>);
    /// a file marked by another program is refused as <see cref="StoreLayoutException"/>.
    /// </summary>
    public static SqliteConnection OpenDurable(string path, int applicationId, Action<SqliteConnection>? checkBeforeWal = null)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            using var pragma = connection.CreateCommand();
            pragma.CommandText = "PRAGMA quick_check;";
            var verdict = pragma.ExecuteScalar() as string ?? "no answer";
            if (verdict != "ok") throw new SqliteException($"integrity check failed: {verdict}", CorruptCode);
            pragma.CommandText = "PRAGMA application_id;";
            var marked = (int)(long)pragma.ExecuteScalar()!;
            if (marked != 0 && marked != applicationId) throw new StoreLayoutException($"it belongs to another program (application id {marked:x8})");
            checkBeforeWal?.Invoke(connection);
            pragma.CommandText = "PRAGMA journal_mode=WAL;";
            pragma.ExecuteNonQuery();
            pragma.CommandText = "PRAGMA synchronous=FULL;";
            pragma.ExecuteNonQuery();
            if (marked == 0) Mark(connection, applicationId);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// An existing file opened read-only, for reading it without changing a byte of it: no checkpoint of its WAL,
    /// nothing created. A folder that will not take the WAL's index is read as it stands on disk.
    /// </summary>
    public static SqliteConnection OpenReadOnly(string path)
    {
        // immutable: no locks, no -shm, no -wal made; right only where there is no WAL to read.
        var uri = "file:" + Uri.EscapeDataString(Path.GetFullPath(path)).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
        var immutable = $"Data Source={uri};Mode=ReadOnly;Pooling=False";
        var wal = new FileInfo(path + "-wal");
        if (!wal.Exists || wal.Length == 0) return Open(immutable);
        try
        {
            return Open(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        }
        catch (SqliteException)
        {
            // A WAL that cannot be read (its index cannot be made here): the file as it stands on disk.
            return Open(immutable);
        }

        static SqliteConnection Open(string connectionString)
        {
            var connection = new SqliteConnection(connectionString);
            try
            {
                connection.Open();
                using var probe = connection.CreateCommand();
                probe.CommandText = "SELECT count(*) FROM sqlite_schema;";
                probe.ExecuteScalar();
                return connection;
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
    }

    /// <summary>
    /// The identity is a random number in the header's user_version: it is set once, when the file is first
    /// opened by a build that marks its files, and never changes after.
    /// </summary>
    private static void Mark(SqliteConnection connection, int applicationId)
    {
        using var mark = connection.CreateCommand();
        var identity = Random.Shared.Next(1, int.MaxValue);
        mark.CommandText = $"PRAGMA application_id = {applicationId}; PRAGMA user_version = {identity};";
        mark.ExecuteNonQuery();
    }

    /// <summary>
    /// Why the WAL beside <paramref name="path"/> belongs to another database, or null when it is its own (or
    /// there is none, or it cannot tell). SQLite replays any WAL of the right page size into the file beside it:
    /// one left from another copy of the store would replace its content. A WAL that rewrites the first page
    /// shows whose header it carries; one that never touches that page cannot be told apart, so it is let be.
    /// </summary>
    public static string? ForeignWal(string path, int applicationId)
    {
        var wal = path + "-wal";
        try
        {
            if (!File.Exists(wal) || !File.Exists(path) || new FileInfo(wal).Length < WalHeaderSize) return null;
            var header = new byte[HeaderFieldsEnd];
            using (var db = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                if (db.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
            }
            var (ownId, ownIdentity) = (Field(header, ApplicationIdOffset), Field(header, UserVersionOffset));
            // A file from before the stores marked themselves has nothing to compare with.
            if (ownId != applicationId || ownIdentity == 0) return null;
            var page1 = LastFirstPage(wal);
            if (page1 is null) return null;
            var (walId, walIdentity) = (Field(page1, ApplicationIdOffset), Field(page1, UserVersionOffset));
            if (walId == ownId && walIdentity == ownIdentity) return null;
            return walId == applicationId ? "it was written by another copy of this file" : "it was written by another database";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The start of the newest copy of page 1 in the WAL's current generation (the frames with its header's salts).</summary>
    private static byte[]? LastFirstPage(string wal)
    {
        using var file = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var header = new byte[WalHeaderSize];
        if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
        var magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic is not (0x377f0682 or 0x377f0683)) return null;
        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return null;
        var salts = header.AsSpan(16, 8).ToArray();
        var frame = new byte[FrameHeaderSize + HeaderFieldsEnd];
        byte[]? found = null;
        for (long at = WalHeaderSize; at + FrameHeaderSize + pageSize <= file.Length; at += FrameHeaderSize + pageSize)
        {
            file.Position = at;
            if (file.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) < frame.Length) break;
            if (!frame.AsSpan(8, 8).SequenceEqual(salts)) break;
            if (BinaryPrimitives.ReadUInt32BigEndian(frame) == 1) found = frame[FrameHeaderSize..];
        }
        return found;
    }

    private static int Field(byte[] header, int offset) => BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(offset));

    /// <summary>SQLITE_CORRUPT.</summary>
    public const int CorruptCode = 11;

    private const int WalHeaderSize = 32;
    private const int FrameHeaderSize = 24;
    private const int UserVersionOffset = 60;
    private const int ApplicationIdOffset = 68;
    private const int HeaderFieldsEnd = 72;
}

/// <summary>A SQLite file that is sound but not laid out as this game lays out its store: another program's, or another table.</summary>
public sealed class StoreLayoutException(string fault) : Exception(fault);
