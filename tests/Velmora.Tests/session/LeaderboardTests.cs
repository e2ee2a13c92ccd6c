/*
 * Follows scores from the end of a run through LeaderboardHandler into the local game services,
 * their SQLite file and the board on screen. Most tests share one runner host, one local service
 * and one handler, and a run only ends once its upload is answered. Other tests write scores
 * directly, reopen the service on the same data folder, or damage the file before the first
 * sign-in. Stored scores are read back over a separate connection, not through the service.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Velmora.Engine.Platform;
using Velmora.Engine.UI;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.Tests.Session;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because each test
/// resets process-wide state.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class LeaderboardTests : IDisposable
{
    private readonly RunnerFixture runner = new();
    private readonly LocalGameServices local;
    private readonly LeaderboardHandler handler;

    public LeaderboardTests()
    {
        ProcessStatics.Reset();
        local = new LocalGameServices(runner.Host.Engine);
        local.Describe(LeaderboardHandler.DistanceLeaderboard, new LeaderboardLook("Distance", " m"));
        handler = new LeaderboardHandler(local);
    }

    public void Dispose()
    {
        // The service goes first because it was built on the engine of the host that the runner
        // disposes next.
        local.Dispose();
        runner.Dispose();
        ProcessStatics.Reset();
    }

    private string Folder => runner.Host.Engine.Application.PersistentDataPath;

    /// <summary>Game services that refuse to sign the player in, and note every call.</summary>
    private sealed class RefusingServices : IGameServices, ILocalPlayer
    {
        public readonly List<string> calls = [];

        public ILocalPlayer LocalUser => this;

        public bool IsAuthenticated => false;

        public string DisplayName => "";

        public void Authenticate(Action<bool, string?> completion)
        {
            calls.Add("authenticate");
            // Answers within the call, so the test needs no frame step before it checks the
            // result.
            completion(false, "Signing in is switched off");
        }

        public void ReportScore(string leaderboardId, long score, Action<bool, string?> completion) => calls.Add("report");

        public void ShowLeaderboardUI(string leaderboardId, TimeScope timeScope, Action<string?> completion) => calls.Add("show");
    }

    [Fact]
    public void A_run_of_1234_9_metres_uploads_1234_shows_the_board_and_ends_when_the_player_closes_it()
    {
        RunSession session = Session();
        runner.Player.Transform.Position += new Vector3(0, 0, 1234.9f);
        // EndAsync stays incomplete while the board is open, which is why the task is kept and not
        // awaited here; awaiting it would block the click that closes the board.
        Task end = session.EndAsync(true);
        runner.Host.Step();

        LocalLeaderboardView view = local.View!;
        Assert.False(end.IsCompleted);
        Assert.Equal(("Distance", "All time"), (view.title!.text, view.scope!.text));
        // The fraction is cut off, not rounded: 1234.9 metres become 1234. The unit comes from the
        // look described in the constructor.
        Assert.Equal(("#1", "1234 m"), (view.rows[0].rank!.text, view.rows[0].score!.text));
        // Rows without a score stay in the view but are inactive, so tests look at ActiveSelf and
        // not at the number of rows.
        Assert.False(view.rows[1].GameObject.ActiveSelf);
        Assert.Equal("1234 m", view.playerRow!.score!.text);

        Assert.True(runner.Host.Engine.UI.Click(LocalLeaderboardView.CloseButtonName));
        runner.Host.Step(2);
        Assert.True(end.IsCompletedSuccessfully);
        Assert.Null(local.View);
        Assert.Equal([1234L], Scores(LeaderboardHandler.DistanceLeaderboard));
    }

    [Fact]
    public void A_refused_sign_in_calls_back_once_with_its_text_and_neither_reports_nor_shows()
    {
        var refusing = new RefusingServices();
        var errors = new List<string?>();

        new LeaderboardHandler(refusing).UploadScores(300, errors.Add);

        Assert.Equal(["Signing in is switched off"], errors);
        Assert.Equal(["authenticate"], refusing.calls);
        // The caller gets the plain text, while the log gets it with a prefix.
        Assert.Equal(["Error in reporting scores: Signing in is switched off"], runner.Host.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_second_upload_while_the_first_waits_for_the_board_answers_only_the_second_and_the_first_run_still_ends()
    {
        RunSession first = Session();
        Task firstEnd = first.EndAsync(true);
        var answers = new List<string?>();
        // The first upload is still waiting for its board to close. The second one takes over,
        // which releases the first run at once, while its own answer waits for the close below.
        handler.UploadScores(500, answers.Add);

        Assert.True(firstEnd.IsCompletedSuccessfully);
        Assert.Empty(answers);
        Assert.Null(runner.Host.Engine.UI.Popups.Current);

        local.View!.Close();
        // A null answer means success, so the list holds one null entry and is not empty.
        Assert.Equal([null], answers);
        // Newest first: 500 from the second upload, then 0 from the first run, whose player never
        // moved.
        Assert.Equal([500L, 0L], Scores(LeaderboardHandler.DistanceLeaderboard));
    }

    [Fact]
    public void Scores_and_the_profile_survive_a_restart_and_the_board_lists_the_best_ten_with_the_players_rank()
    {
        SignIn(local);
        // Twelve scores from 10 to 120 are two more than the board shows, so 10 and 20 must fall
        // off the end.
        for (int i = 1; i <= 12; i++)
        {
            local.ReportScore(LeaderboardHandler.DistanceLeaderboard, i * 10, (_, _) => { });
        }
        // A higher score on another board must not show up in this board's rows or rank.
        local.ReportScore("OtherBoard", 9999, (_, _) => { });
        string name = local.LocalUser.DisplayName;
        // Disposing and building a new service on the same engine stands for a restart: the data
        // folder stays, the objects do not. The new service is given no look for the board, so its
        // scores appear without a unit.
        local.Dispose();

        using var restarted = new LocalGameServices(runner.Host.Engine);
        SignIn(restarted);
        restarted.ShowLeaderboardUI(LeaderboardHandler.DistanceLeaderboard, TimeScope.AllTime, _ => { });

        LocalLeaderboardView view = restarted.View!;
        Assert.Equal(name, restarted.LocalUser.DisplayName);
        Assert.Equal(["120", "110", "100", "90", "80", "70", "60", "50", "40", "30"], view.rows.Select(row => row.score!.text));
        Assert.Equal(("#1", "120"), (view.playerRow!.rank!.text, view.playerRow.score!.text));
    }

    [Theory]
    [InlineData(TimeScope.Today, 1)]
    [InlineData(TimeScope.Week, 2)]
    [InlineData(TimeScope.AllTime, 3)]
    public void The_board_counts_the_scores_of_its_time_scope(TimeScope scope, int shown)
    {
        SignIn(local);
        // One frame lasts a day, so the steps below report on days 0, 7 and 10. Seen from day 10
        // the scores are 10, 3 and 0 days old, which gives one for today, two for the week and
        // three for all time.
        runner.Host.FrameDelta = TimeSpan.FromDays(1).TotalSeconds;
        foreach (int daysLater in new[] { 0, 7, 3 })
        {
            runner.Host.Step(daysLater);
            local.ReportScore(LeaderboardHandler.DistanceLeaderboard, 100 + daysLater, (_, _) => { });
        }

        local.ShowLeaderboardUI(LeaderboardHandler.DistanceLeaderboard, scope, _ => { });

        Assert.Equal(shown, local.View!.rows.Count(row => row.GameObject.ActiveSelf));
    }

    public enum Damage
    {
        NotADatabase,
        OtherSchemaVersion,
    }

    [Theory]
    [InlineData(Damage.NotADatabase)]
    [InlineData(Damage.OtherSchemaVersion)]
    public void An_unreadable_database_is_moved_aside_and_a_new_empty_one_is_used(Damage damage)
    {
        string path = local.DatabasePath;
        if (damage == Damage.NotADatabase)
        {
            File.WriteAllText(path, "these are not the scores you are looking for");
        }
        else
        {
            // Without pooling the file is released when the connection is disposed at the end of
            // this block, so the service can then open and move it.
            using var other = new SqliteConnection($"Data Source={path};Pooling=False");
            other.Open();
            using SqliteCommand version = other.CreateCommand();
            version.CommandText = "PRAGMA user_version = 7";
            version.ExecuteNonQuery();
        }
        // The first free-looking name is already taken, so the service has to go on to number 2
        // and leave the older copy untouched.
        File.WriteAllText(path + ".corrupt-1", "an older one");

        SignIn(local);
        local.ShowLeaderboardUI(LeaderboardHandler.DistanceLeaderboard, TimeScope.AllTime, _ => { });

        Assert.True(File.Exists(path + ".corrupt-2"));
        Assert.Equal("an older one", File.ReadAllText(path + ".corrupt-1"));
        Assert.False(local.View!.rows[0].GameObject.ActiveSelf);
        Assert.True(local.View.noScore!.GameObject.ActiveSelf);
        Assert.Contains(runner.Host.Logs.Messages(LogLevel.Error), line => line.StartsWith($"The unreadable game services database was moved to '{path}.corrupt-2'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_database_that_cannot_be_opened_fails_the_sign_in_with_a_clear_text_and_is_left_alone()
    {
        // A directory at the database path makes opening fail without there being a damaged file
        // to move aside.
        Directory.CreateDirectory(local.DatabasePath);
        var answers = new List<(bool, string?)>();

        local.LocalUser.Authenticate((ok, error) => answers.Add((ok, error)));
        var errors = new List<string?>();
        // The upload signs in again and must fail with the same text as the direct attempt.
        handler.UploadScores(10, errors.Add);

        (bool ok, string? error) = Assert.Single(answers);
        Assert.False(ok);
        Assert.StartsWith($"The game services database '{local.DatabasePath}' cannot be opened: ", error, StringComparison.Ordinal);
        Assert.Equal([error], errors);
        Assert.True(Directory.Exists(local.DatabasePath));
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt-*"));
    }

    /// <summary>
    /// Starts a run that reports through this class's handler; the distance counts from where the
    /// player stands at this call.
    /// </summary>
    private RunSession Session()
    {
        var manager = new RunSessionManager(handler, new PopupService(runner.Host.Engine.UI.Popups), new DefaultEventSystem());
        RunSession session = manager.InitializeNewSession(runner.Player);
        session.Begin();
        return session;
    }

    private static void SignIn(LocalGameServices services) => services.LocalUser.Authenticate((ok, error) => Assert.True(ok, error));

    /// <summary>
    /// Reads the stored scores of one board, newest first, over a read-only connection that cannot
    /// create or change the file.
    /// </summary>
    private long[] Scores(string board)
    {
        using var connection = new SqliteConnection($"Data Source={local.DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand query = connection.CreateCommand();
        query.CommandText = "SELECT score FROM scores WHERE leaderboard = $board ORDER BY id DESC";
        query.Parameters.AddWithValue("$board", board);
        using SqliteDataReader reader = query.ExecuteReader();
        var scores = new List<long>();
        while (reader.Read())
        {
            scores.Add(reader.GetInt64(0));
        }
        return [.. scores];
    }
}
