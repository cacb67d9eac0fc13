/*
 * Checks how GamesDatabase and LocalGameService cope with a games.db that is odd, foreign or
 * unwritable. Each test prepares the file in a temporary folder, often through Sql on a connection
 * of its own, then opens it with GamesDatabase.Open and looks at the records, the notice, the log
 * and what lies in the folder. A file with a usable layout must stay in place, and one with
 * another layout must be moved aside once. The last test sends a failing write through the
 * DurableWriter.
 */
using Microsoft.Data.Sqlite;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;
using Pellamor.Tests.Store;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Services;

/// <summary>
/// games.db written by another tool: its layout is checked when it opens, as the progress store's is, and every
/// cell is read with its type checked, so the screens show what can be read and never crash on the rest.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class GamesDatabaseFileTests : IDisposable
{
    private readonly TempDirectory dir = new();
    /// <summary>
    /// Receives what GamesDatabase logs; the service logs to the TestWorld's own list, so counting
    /// lines here counts the database's messages alone.
    /// </summary>
    private readonly ListLog log = new();

    private string DatabasePath => dir.Combine(GamesDatabase.FileName);

    public void Dispose() => dir.Dispose();

    private void Sql(string sql)
    {
        // SQLite creates the file if it is not there. Without pooling, disposing the connection
        // really closes the file, so no handle is left to hinder a later move or delete.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // The game's columns without their constraints, as a hand-made file has them.
    private const string LooseTables =
        "CREATE TABLE players (id INTEGER PRIMARY KEY, name TEXT UNIQUE);" +
        "CREATE TABLE scores (leaderboard TEXT, player INTEGER, score INTEGER, PRIMARY KEY (leaderboard, player));" +
        "CREATE TABLE achievements (achievement TEXT, player INTEGER, progress REAL, PRIMARY KEY (achievement, player));" +
        "INSERT INTO players VALUES (1, 'Ada'), (2, 'Bo'), (3, NULL);";

    /// <summary>
    /// Signs in as Ada and steps once, because the sign-in is answered on a step and reports are
    /// refused before it.
    /// </summary>
    private LocalGameService Service(GamesDatabase database, TestWorld test, DurableWriter? writer = null)
    {
        var service = new LocalGameService(test.World, test.Log, database, ServiceCatalog.FromGPGSIds(), "Ada", SignInMode.Accept, writer: writer);
        service.Activate();
        service.Authenticate(_ => { });
        test.Step();
        return service;
    }

    [Fact]
    public void Null_and_text_cells_are_left_out_of_the_screens_with_one_log_line()
    {
        using var test = new TestWorld(0);
        var board = GPGSIds.leaderboard_level_1;
        // SQLite keeps 'fast' and 'lots' as text even in INTEGER and REAL columns, and allows NULL
        // in these primary keys, so each bad cell really reaches the reader.
        Sql(LooseTables +
            $"INSERT INTO scores VALUES ('{board}', 1, 25000), ('{board}', 2, 'fast'), ('{board}', 3, 1000), (NULL, 1, 5);" +
            $"INSERT INTO achievements VALUES ('{GPGSIds.achievement_nice_try}', 1, NULL), ('{GPGSIds.achievement_pro_player}', 1, 100), ('{GPGSIds.achievement_playing_very_well}', 1, 'lots');");

        using var database = GamesDatabase.Open(dir.Path, log);
        var service = Service(database, test);
        var page = service.Leaderboard(board);
        var achievements = service.Achievements().ToDictionary(a => a.Achievement.Id, a => a.Progress);

        // Ada's 25 s is first: the text score is no 0 ms at rank 1, and the nameless player's row is left out.
        var top = Assert.Single(page.Top);
        Assert.Equal((1, "Ada", 25000L), (top.Rank, top.Player, top.Score));
        Assert.Equal(1, page.Total);
        // An achievement is listed whatever its row holds, so unreadable progress shows as 0,
        // whereas an unreadable score drops its row from the board.
        Assert.Equal(0, achievements[GPGSIds.achievement_nice_try]);
        Assert.Equal(100, achievements[GPGSIds.achievement_pro_player]);
        Assert.Equal(0, achievements[GPGSIds.achievement_playing_very_well]);
        // The reads above and the opening share one line. It counts the NULL name, the text score
        // and the NULL board, and the NULL and text progress; the cells of player 3's score row
        // are sound in themselves.
        var line = Assert.Single(log.Lines);
        Assert.Contains(DatabasePath, line);
        Assert.Contains("1 players, 2 scores, 2 achievements", line);

        // A new report takes the place of what could not be read.
        service.ReportProgress(GPGSIds.achievement_nice_try, 100, _ => { });
        Assert.Equal(100, service.Achievements().Single(a => a.Achievement.Id == GPGSIds.achievement_nice_try).Progress);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.bad-*"));
    }

    /// <summary>
    /// The first file has a known table that lacks its score column, the second a table that does
    /// not belong; the log must name the fault found.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE scores (leaderboard TEXT, player INTEGER, PRIMARY KEY (leaderboard, player));", "columns leaderboard, player, not leaderboard, player, score")]
    [InlineData("CREATE TABLE prefs (key TEXT, type INTEGER, value INTEGER);", "a table \"prefs\"")]
    public void Another_layout_is_kept_aside_once_and_the_service_starts_afresh_with_a_notice(string sql, string fault)
    {
        Sql(sql);

        // The block closes the database before the folder is examined and opened again.
        using (var database = GamesDatabase.Open(dir.Path, log))
        {
            Assert.Equal(DatabasePath, database.Path);
            Assert.Empty(database.Leaderboards());
            Assert.Contains("kept as", ShippedContent.InEnglish(database.Notice));
        }
        var line = Assert.Single(log.Lines);
        Assert.Contains(fault, line);
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, GamesDatabase.FileName + ".bad-*"));

        // The second opening meets the fresh file made by the first, so it must give no notice and
        // no log line, and move nothing.
        var again = new ListLog();
        using (var database = GamesDatabase.Open(dir.Path, again)) Assert.Null(database.Notice);
        Assert.Empty(again.Lines);
    }

    [Fact]
    public void A_folder_in_the_journals_place_leaves_the_records_where_they_are_and_read()
    {
        using (var database = GamesDatabase.Open(dir.Path, log)) database.ReportScore(GPGSIds.leaderboard_level_2, "Ada", 24000);
        // Read after the database has closed, so these bytes are the finished file that the last
        // comparison needs.
        var bytes = File.ReadAllBytes(DatabasePath);
        // SQLite keeps its write-ahead journal under this name, and a folder there stops it from
        // creating one while games.db itself stays sound.
        Directory.CreateDirectory(DatabasePath + "-wal");

        using (var database = GamesDatabase.Open(dir.Path, log))
        {
            Assert.Equal(24000, database.Entry(GPGSIds.leaderboard_level_2, "Ada")?.Score);
            Assert.Contains("not being saved", ShippedContent.InEnglish(database.Notice));
        }

        // Equal bytes and no .bad file show that a blocked journal is not mistaken for a damaged
        // database.
        Assert.Equal(bytes, File.ReadAllBytes(DatabasePath));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.bad-*"));
    }

    [Fact]
    public void A_report_the_file_refuses_on_the_writers_thread_is_logged_answered_false_and_the_writer_goes_on()
    {
        using var test = new TestWorld(0);
        using var writer = new DurableWriter();
        using var database = GamesDatabase.Open(dir.Path, log);
        // The trigger is added after the database has opened. It aborts inserts into achievements
        // alone, so the score reported behind the failing write can still land.
        var service = Service(database, test, writer);
        // As a full disk would: the file takes no new achievement.
        Sql("CREATE TRIGGER full BEFORE INSERT ON achievements BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;");
        var answers = new List<bool>();

        service.ReportProgress(GPGSIds.achievement_nice_try, 100, answers.Add);
        service.ReportScore(1234, GPGSIds.leaderboard_overall_winner, answers.Add);
        // Drain waits for both queued writes, and the step then delivers their answers; checking
        // without either could find the list still empty.
        writer.Drain();
        test.Step();

        Assert.Equal([false, true], answers);
        Assert.Contains(test.Log.Lines, l => l.Contains($"could not write {GamesDatabase.FileName}") && l.Contains("disk is full"));
        Assert.Equal(1234, database.Entry(GPGSIds.leaderboard_overall_winner, "Ada")?.Score);
    }
}
