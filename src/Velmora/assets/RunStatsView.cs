using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.RageLevels;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// The current run's distance in whole metres, its coins, its combo points, its rage rung and the rung's
/// progress in percent as plain numbers, until the HUD exists. A label changes only when its number does, and takes its text from a table made at start, so steady
/// frames allocate nothing.
/// </summary>
public sealed class RunStatsView : Behaviour
{
    private const int CachedNumbers = 2048;

    private static readonly string[] numbers = BuildNumbers();

    public Label? distance;
    public Label? coins;
    public Label? combo;
    public Label? rage;
    public Label? rageProgress;

    private int shownDistance = -1;
    private int shownCoins = -1;
    private int shownCombo = -1;
    private int shownRage = -1;
    private int shownRageProgress = -1;

    // After the frame's delayed calls, so the labels show what the frame ended with (the rage decays in them).
    protected override void LateUpdate()
    {
        RunSession? session = ServiceContainer.Shared.runSessionManager?.CurrentSession;
        if (session is null)
        {
            return;
        }
        Show(distance, (int)session.DistanceCounter.Distance, ref shownDistance);
        Show(coins, session.CoinsCounter.Coins, ref shownCoins);
        Show(combo, session.ComboCounter.TotalPoints(), ref shownCombo);
        IRageLevel rung = session.RageLevelTracker.CurrentLevel;
        Show(rage, rung.Level, ref shownRage);
        Show(rageProgress, (int)MathF.Round(rung.Progress * 100f), ref shownRageProgress);
    }

    private static void Show(Label? label, int value, ref int shown)
    {
        if (label is null || value == shown)
        {
            return;
        }
        shown = value;
        label.text = value is >= 0 and < CachedNumbers ? numbers[value] : value.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] BuildNumbers()
    {
        string[] table = new string[CachedNumbers];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return table;
    }
}
