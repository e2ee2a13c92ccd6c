/*
 * Fills a prepared set of labels and rows from a standing, and ends once through Close, which
 * destroys the object and raises OnClosed. Show can be called again while the view is open,
 * because it sets every row's visibility afresh. Awake wires the close button to the same Close
 * that code can call.
 */
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Services;

/// <summary>The local leaderboard on screen: a title, the best scores, the player's own best with its rank, and a close button.</summary>
public sealed class LocalLeaderboardView : Behaviour
{
    public const string CloseButtonName = "Close Leaderboard";

    public Label? title;
    public Label? scope;
    public List<LeaderboardRow> rows = [];
    public LeaderboardRow? playerRow;
    public Label? noScore;
    public Button? close;

    public event Action? OnClosed;

    public bool IsClosed { get; private set; }

    public void Show(LeaderboardLook look, TimeScope timeScope, LeaderboardStanding standing)
    {
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(standing);
        title?.text = look.Title;
        scope?.text = timeScope switch
        {
            TimeScope.Today => "Today",
            TimeScope.Week => "This week",
            _ => "All time",
        };
        // With ten rows and four scores, rows 0 to 3 are filled and the rest hidden; scores beyond
        // the number of rows are not shown.
        for (int i = 0; i < rows.Count; i++)
        {
            bool filled = i < standing.Top.Count;
            rows[i].GameObject.SetActive(filled);
            if (filled)
            {
                rows[i].Show(standing.Top[i], look);
            }
        }
        playerRow?.GameObject.SetActive(standing.PlayerBest is not null);
        noScore?.GameObject.SetActive(standing.PlayerBest is null);
        if (standing.PlayerBest is { } best)
        {
            playerRow?.Show(best, look);
        }
    }

    public void Close()
    {
        if (IsClosed)
        {
            return;
        }
        // Set before the event is raised, so a handler that calls Close again returns at once and
        // OnClosed fires only once.
        IsClosed = true;
        GameObject.Destroy(GameObject);
        OnClosed?.Invoke();
    }

    protected override void Awake()
    {
        if (close is not null)
        {
            close.OnClick += Close;
        }
    }

    /// <summary>
    /// Converts to the machine's time zone for display.
    /// </summary>
    internal static string Date(DateTimeOffset time) => time.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
