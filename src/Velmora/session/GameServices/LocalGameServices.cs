using Microsoft.Data.Sqlite;
using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Services;

/// <summary>
/// Game services kept on this machine: one local profile and every reported score with its time, in SQLite in the
/// data folder, and an in-game leaderboard view (the best ten and the player's own best with its rank) that the
/// player closes. Scores are stamped with the host's calendar time.
/// </summary>
public sealed class LocalGameServices : IGameServices, IDisposable
{
    public const int TopCount = 10;
    public const string NotSignedIn = "The local player is not signed in.";
    public const string DefaultPlayerName = "Player";

    private readonly EngineHost host;
    private readonly LocalPlayer localUser;
    private readonly Dictionary<string, LeaderboardLook> looks = [];
    private readonly List<Action<string?>> waitingForClose = [];
    private LeaderboardDatabase? database;
    private LocalLeaderboardView? view;

    public LocalGameServices(EngineHost host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        localUser = new LocalPlayer(this);
    }

    public ILocalPlayer LocalUser => localUser;

    public string DatabasePath => Path.Combine(host.Application.PersistentDataPath, LeaderboardDatabase.FileName);

    /// <summary>The leaderboard view on screen, or null.</summary>
    public LocalLeaderboardView? View => view is { IsDestroyed: false } shown ? shown : null;

    internal string? PlayerName => database?.PlayerName;

    /// <summary>Sets how the view names <paramref name="leaderboardId"/> and writes its scores; others show their id and bare numbers.</summary>
    public void Describe(string leaderboardId, LeaderboardLook look)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        looks[leaderboardId] = look ?? throw new ArgumentNullException(nameof(look));
    }

    public void ReportScore(string leaderboardId, long score, Action<bool, string?> completion)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentNullException.ThrowIfNull(completion);
        if (!localUser.IsAuthenticated || database is null)
        {
            completion(false, NotSignedIn);
            return;
        }
        try
        {
            database.AddScore(leaderboardId, score, host.UtcNow);
        }
        catch (SqliteException e)
        {
            completion(false, $"The score could not be saved to '{database.FilePath}': {e.Message}");
            return;
        }
        completion(true, null);
    }

    public void ShowLeaderboardUI(string leaderboardId, TimeScope timeScope, Action<string?> completion)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentNullException.ThrowIfNull(completion);
        if (Open() is { } error)
        {
            completion(error);
            return;
        }
        LeaderboardStanding standing;
        try
        {
            standing = database!.Standing(leaderboardId, timeScope, host.UtcNow, TopCount);
        }
        catch (SqliteException e)
        {
            completion($"The leaderboard could not be read from '{database!.FilePath}': {e.Message}");
            return;
        }
        waitingForClose.Add(completion);
        // A second request while the view is up shows the newer board in the same view; every request is answered when it closes.
        if (View is not { } shown)
        {
            GameObject instance = host.Instantiate(LeaderboardViewTemplate.View);
            host.Scenes.DontDestroyOnLoad(instance);
            shown = instance.GetComponent<LocalLeaderboardView>()!;
            shown.OnClosed += Closed;
            view = shown;
        }
        shown.Show(looks.GetValueOrDefault(leaderboardId) ?? new LeaderboardLook(leaderboardId, ""), timeScope, standing);
    }

    public void Dispose()
    {
        database?.Dispose();
        database = null;
    }

    /// <summary>Opens the database if it is not open yet; the error text when it cannot be opened.</summary>
    internal string? Open()
    {
        if (database is not null)
        {
            return null;
        }
        try
        {
            database = LeaderboardDatabase.Open(host.Application.PersistentDataPath, host.UtcNow, PlayerNameOfThisMachine());
            return null;
        }
        catch (GameServicesException e)
        {
            Log.Error(e.Message);
            return e.Message;
        }
    }

    private static string PlayerNameOfThisMachine() =>
        string.IsNullOrWhiteSpace(Environment.UserName) ? DefaultPlayerName : Environment.UserName;

    private void Closed()
    {
        view = null;
        Action<string?>[] answered = [.. waitingForClose];
        waitingForClose.Clear();
        foreach (Action<string?> completion in answered)
        {
            completion(null);
        }
    }
}
