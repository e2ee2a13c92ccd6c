/*
 * Stores and ranks leaderboard scores over one SQLite connection that stays open from Open until
 * Dispose. Open goes through OpenChecked, which checks the file, creates any missing tables and
 * loads or creates the profile before an instance exists, so AddScore and Standing can rely on the
 * schema and a valid player id. Times are stored as fixed-width UTC text, and the scope filters
 * and tie-breaks compare that text directly. Damage found while opening leads to one move aside
 * and one retry.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine.Platform;

namespace Velmora.Services;

/// <summary>
/// The local game services' SQLite file in the data folder: the player's profile and every reported score with
/// its time. A file that is not a usable database of ours is moved aside (<c>.corrupt-N</c>) and a fresh one is
/// made, with an error log line; a file that cannot be opened at all (no permission, a folder in its place) is
/// left alone and opening fails with a <see cref="GameServicesException"/> saying why. Every value reaches SQL
/// as a parameter.
/// </summary>
internal sealed class LeaderboardDatabase : IDisposable
{
    public const string FileName = "GameServices.db";
    /// <summary>
    /// CheckIntegrity accepts only 0 and this number, so raising it without a migration step makes
    /// existing files count as corrupt and get moved aside with their scores.
    /// </summary>
    public const int SchemaVersion = 1;

    // SQLite's primary result codes for a file that is no database, or a damaged one.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// The fixed width, with seven fraction digits and the largest unit first, makes text order
    /// equal time order, which the SQL comparisons and sorting on reported_at depend on. The quoted
    /// Z is a literal, so values must be converted to UTC before formatting.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    private readonly SqliteConnection connection;

    /// <summary>
    /// Takes ownership of an already open and checked connection; only OpenChecked calls it.
    /// </summary>
    private LeaderboardDatabase(string filePath, SqliteConnection connection, string playerId, string playerName)
    {
        FilePath = filePath;
        this.connection = connection;
        PlayerId = playerId;
        PlayerName = playerName;
    }

    public string FilePath { get; }

    public string PlayerId { get; }

    public string PlayerName { get; }

    /// <summary>Opens (or makes) the database in <paramref name="folder"/> with its one local profile, created now if missing.</summary>
    public static LeaderboardDatabase Open(string folder, DateTimeOffset now, string defaultPlayerName)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            return OpenChecked(path, now, defaultPlayerName);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            Log.Error($"The game services database '{path}' cannot be read ({e.Message}); starting a new one.");
            // OpenChecked has disposed its connection by the time the exception arrives here, and
            // without pooling that releases the file so it can be renamed.
            MoveAside(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw CannotOpen(path, e);
        }
        try
        {
            // The second attempt normally finds no file and creates one. Corruption reported now
            // is not handled by another move but becomes a GameServicesException, so opening
            // cannot loop.
            return OpenChecked(path, now, defaultPlayerName);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw CannotOpen(path, e);
        }
    }

    public void AddScore(string leaderboardId, long score, DateTimeOffset reportedAt)
    {
        using SqliteCommand insert = Command(
            "INSERT INTO scores (leaderboard, player_id, score, reported_at) VALUES ($board, $player, $score, $at)",
            ("$board", leaderboardId), ("$player", PlayerId), ("$score", score), ("$at", Format(reportedAt)));
        insert.ExecuteNonQuery();
    }

    /// <summary>The best <paramref name="count"/> scores in the scope (earlier first among equals) and the player's best with its rank.</summary>
    public LeaderboardStanding Standing(string leaderboardId, TimeScope scope, DateTimeOffset now, int count)
    {
        // Both queries share this lower bound, so the list and the player's rank cover the same
        // period. The bound is inclusive.
        string since = Format(Since(scope, now));
        var top = new List<LeaderboardEntry>(count);
        using (SqliteCommand query = Command(
            """
            SELECT p.name, s.score, s.reported_at FROM scores s JOIN profile p ON p.id = s.player_id
            WHERE s.leaderboard = $board AND s.reported_at >= $since
            ORDER BY s.score DESC, s.reported_at ASC, s.id ASC LIMIT $count
            """,
            ("$board", leaderboardId), ("$since", since), ("$count", count)))
        using (SqliteDataReader reader = query.ExecuteReader())
        {
            while (reader.Read())
            {
                // Rows arrive best first, so the rank is the position: Count is still 0 when the
                // first entry is built, giving rank 1. Equal scores get successive ranks here.
                top.Add(new LeaderboardEntry(top.Count + 1, reader.GetString(0), reader.GetInt64(1), Parse(reader.GetString(2))));
            }
        }
        // Stays null when the player has no score on this board within the scope, even if older
        // scores exist.
        LeaderboardEntry? best = null;
        using (SqliteCommand query = Command(
            """
            SELECT s.score, s.reported_at,
                   (SELECT COUNT(*) FROM scores o WHERE o.leaderboard = $board AND o.reported_at >= $since AND o.score > s.score)
            FROM scores s WHERE s.leaderboard = $board AND s.player_id = $player AND s.reported_at >= $since
            ORDER BY s.score DESC, s.reported_at ASC LIMIT 1
            """,
            ("$board", leaderboardId), ("$since", since), ("$player", PlayerId)))
        using (SqliteDataReader reader = query.ExecuteReader())
        {
            if (reader.Read())
            {
                // The rank is the number of strictly higher scores in the scope plus one. With 90,
                // 70 and 70 on the board, a best of 70 has one score above it and gets rank 2. The
                // count covers score rows, not distinct players.
                best = new LeaderboardEntry(reader.GetInt32(2) + 1, PlayerName, reader.GetInt64(0), Parse(reader.GetString(1)));
            }
        }
        return new LeaderboardStanding(top, best);
    }

    public void Dispose() => connection.Dispose();

    /// <summary>
    /// Returns a ready database or throws with the connection closed. The order matters: integrity
    /// is checked before anything is written, and the profile query needs the tables CreateSchema
    /// makes.
    /// </summary>
    private static LeaderboardDatabase OpenChecked(string path, DateTimeOffset now, string defaultPlayerName)
    {
        // Without pooling the file is let go when the connection is disposed, so it can be moved or removed.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        try
        {
            connection.Open();
            CheckIntegrity(connection);
            CreateSchema(connection);
            (string id, string name) = Profile(connection, now, defaultPlayerName);
            return new LeaderboardDatabase(path, connection, id, name);
        }
        catch
        {
            // No instance owns the connection yet, so it must be closed here; otherwise the open
            // handle could block MoveAside.
            connection.Dispose();
            throw;
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using SqliteCommand check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        string? result = check.ExecuteScalar() as string;
        // SQLite answers with the single row "ok" for a sound file; otherwise the first row
        // describes a problem. Throwing with the corrupt code sends this down the same path in
        // Open as an error raised by SQLite itself.
        if (result != "ok")
        {
            throw new SqliteException($"the integrity check reported \"{result}\"", SqliteCorrupt);
        }
        check.CommandText = "PRAGMA user_version";
        long version = (long)check.ExecuteScalar()!;
        // A newly created file reports 0 and is accepted; CreateSchema stamps the current version
        // afterwards.
        if (version is not 0 and not SchemaVersion)
        {
            throw new SqliteException($"it is of schema version {version}, not {SchemaVersion}", SqliteCorrupt);
        }
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using SqliteCommand create = connection.CreateCommand();
        create.CommandText =
            $"""
            CREATE TABLE IF NOT EXISTS profile (id TEXT PRIMARY KEY, name TEXT NOT NULL, created_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS scores (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                leaderboard TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES profile (id),
                score INTEGER NOT NULL,
                reported_at TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS scores_by_board ON scores (leaderboard, score DESC);
            PRAGMA user_version = {SchemaVersion};
            """;
        create.ExecuteNonQuery();
    }

    private static (string Id, string Name) Profile(SqliteConnection connection, DateTimeOffset now, string defaultPlayerName)
    {
        using SqliteCommand select = connection.CreateCommand();
        // The oldest profile wins if there are several. The stored name is returned as it is, so
        // the default name matters only when the first profile is made.
        select.CommandText = "SELECT id, name FROM profile ORDER BY created_at LIMIT 1";
        using (SqliteDataReader reader = select.ExecuteReader())
        {
            if (reader.Read())
            {
                return (reader.GetString(0), reader.GetString(1));
            }
        }
        string id = Guid.NewGuid().ToString("N");
        using SqliteCommand insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO profile (id, name, created_at) VALUES ($id, $name, $at)";
        insert.Parameters.AddWithValue("$id", id);
        insert.Parameters.AddWithValue("$name", defaultPlayerName);
        insert.Parameters.AddWithValue("$at", Format(now));
        insert.ExecuteNonQuery();
        return (id, defaultPlayerName);
    }

    // The damaged file is kept for inspection, with its journal, under the first free ".corrupt-N" name.
    private static void MoveAside(string path)
    {
        // Tries 1, 2, 3 and so on until neither the database name nor its journal name is taken,
        // so the pair shares one number and nothing earlier is overwritten.
        for (int counter = 1; ; counter++)
        {
            string aside = $"{path}.corrupt-{counter}";
            if (Path.Exists(aside) || Path.Exists(aside + "-journal"))
            {
                continue;
            }
            try
            {
                File.Move(path, aside);
                // A journal left behind would sit beside the new database under its name, and
                // SQLite could take it for that database's own.
                if (File.Exists(path + "-journal"))
                {
                    File.Move(path + "-journal", aside + "-journal");
                }
                Log.Error($"The unreadable game services database was moved to '{aside}'.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw CannotOpen(path, e);
            }
            return;
        }
    }

    private static GameServicesException CannotOpen(string path, Exception e) =>
        new($"The game services database '{path}' cannot be opened: {e.Message}");

    /// <summary>
    /// Builds a command on the shared connection; the caller must dispose it. Parameter names
    /// include the leading $ used in the SQL.
    /// </summary>
    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
        return command;
    }

    /// <summary>
    /// Gives the earliest time a scope includes. Today starts at UTC midnight: 01:30 at offset
    /// +02:00 is 23:30 UTC on the previous day, so the bound is that previous day's midnight. Week
    /// is a rolling seven days, and any other value reaches back to the minimum time.
    /// </summary>
    private static DateTimeOffset Since(TimeScope scope, DateTimeOffset now) => scope switch
    {
        TimeScope.Today => new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero),
        TimeScope.Week => now.AddDays(-7),
        _ => DateTimeOffset.MinValue,
    };

    private static string Format(DateTimeOffset time) => time.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads back exactly what Format writes and throws on any other shape. The styles are needed
    /// because the literal Z tells the parser nothing about the zone.
    /// </summary>
    private static DateTimeOffset Parse(string text) =>
        DateTimeOffset.ParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}
