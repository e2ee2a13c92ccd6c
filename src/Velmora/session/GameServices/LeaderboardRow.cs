/*
 * Writes one leaderboard entry into up to four labels, skipping any that is not assigned, with
 * culture-independent numbers.
 */
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Services;

/// <summary>One line of the leaderboard view: rank, player, score and date.</summary>
public sealed class LeaderboardRow : Behaviour
{
    public Label? rank;
    public Label? player;
    public Label? score;
    public Label? date;

    public void Show(LeaderboardEntry entry, LeaderboardLook look)
    {
        rank?.text = "#" + entry.Rank.ToString(CultureInfo.InvariantCulture);
        player?.text = entry.PlayerName;
        // A score of 1250 with the suffix " m" reads "1250 m", without group separators.
        score?.text = entry.Score.ToString(CultureInfo.InvariantCulture) + look.ScoreSuffix;
        date?.text = LocalLeaderboardView.Date(entry.ReportedAt);
    }
}
