using System.Collections.ObjectModel;
using R3;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>
/// The combos of the current chain, one row each; from the second combo on, a separator and the multiplier and
/// total rows follow. When the chain ends the rows turn green (banked) or red (lost), the panel asks to be hidden
/// a second later and empties a second after that, unless a new combo comes first.
/// The rows are kept by position and written again for every combo, so once the panel has shown a chain as long,
/// a combo, the colouring, hiding and emptying allocate nothing: the list view gets back the row views that showed
/// the same rows, still bound, and the number texts come from caches.
/// </summary>
public sealed class ComboHUDViewModel : ViewModel
{
    public const string Separator = "____________";
    public const string MultiplierTitle = "Multiplier";
    public const string TotalTitle = "Total";
    public const string MultiplierPrefix = "x ";
    public const float HideDelay = 1f;
    public const float ClearDelay = 1f;

    public static readonly Color SucceededColor = new(0, 255, 0);
    public static readonly Color FailedColor = new(255, 0, 0);

    private readonly RefillableObservableCollection<ComboListItemModel> combos = [];
    private readonly List<ComboListItemModel> rows = [];
    private readonly NumberTexts points = new("");
    private readonly NumberTexts multipliers = new(MultiplierPrefix);
    private readonly InteractionRequest show = new();
    private readonly InteractionRequest hide = new();
    private readonly RunSessionManager sessionManager;
    private readonly Time time;
    private readonly ScheduledCall dueCalls;
    private readonly SerialDisposable comboEnds = new();
    private readonly SerialDisposable newCombos = new();
    private RunSession? currentSession;
    private bool isVisible;

    // Real times at which the pending hide and clear are due; an every-frame call runs them, so a chain's end
    // schedules nothing new.
    private double? waitingForHide;
    private double? waitingForClear;

    /// <summary>Follows the manager's sessions from now on, starting with the current one if a run is on.</summary>
    public ComboHUDViewModel(RunSessionManager sessionManager, EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(sessionManager);
        ArgumentNullException.ThrowIfNull(host);
        this.sessionManager = sessionManager;
        time = host.Time;
        dueCalls = host.Scheduler.EveryFrame(RunDueCalls);
        Disposables.Add(comboEnds);
        Disposables.Add(newCombos);
        sessionManager.OnNewSession += OnNewSession;
        if (sessionManager.CurrentSession is { } current)
        {
            OnNewSession(null, current);
        }
    }

    public ObservableCollection<ComboListItemModel> Combos => combos;

    public InteractionRequest ShowRequest => show;

    public InteractionRequest HideRequest => hide;

    public bool IsVisible => isVisible;

    /// <summary>The chain's worth: the sum of its combos' points times their number.</summary>
    public static int TotalPoints(IReadOnlyList<Combo> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        int sum = 0;
        for (int i = 0; i < chain.Count; i++)
        {
            sum += chain[i].Points;
        }
        return sum * chain.Count;
    }

    public override void Dispose()
    {
        sessionManager.OnNewSession -= OnNewSession;
        dueCalls.Abort();
        base.Dispose();
    }

    private void OnNewSession(RunSession? previous, RunSession next)
    {
        comboEnds.Disposable = next.ComboCounter.onComboEnd.Subscribe(this, static (succeeded, self) => self.OnComboEnd(succeeded));
        newCombos.Disposable = next.ComboCounter.onNewCombo.Subscribe(this, static (_, self) => self.OnNewCombo());
        currentSession = next;
    }

    private void OnNewCombo()
    {
        if (!isVisible)
        {
            show.Raise();
        }
        waitingForHide = null;
        waitingForClear = null;

        IReadOnlyList<Combo> chain = currentSession!.ComboCounter.CurrentCombos;
        combos.Clear();
        for (int i = 0; i < chain.Count; i++)
        {
            combos.Add(Row(i, chain[i].Name, points.Of(chain[i].Points)));
        }
        int count = combos.Count;
        if (count >= 2)
        {
            combos.Add(Row(count, Separator, ""));
            combos.Add(Row(count + 1, MultiplierTitle, multipliers.Of(count)));
            combos.Add(Row(count + 2, TotalTitle, points.Of(TotalPoints(chain))));
        }
        isVisible = true;
    }

    // The row at a position, written afresh and white as a new row is.
    private ComboListItemModel Row(int position, string title, string value)
    {
        if (position == rows.Count)
        {
            rows.Add(new ComboListItemModel(title, value));
        }
        ComboListItemModel row = rows[position];
        row.title.Value = title;
        row.value.Value = value;
        row.color.Value = Color.White;
        return row;
    }

    private void OnComboEnd(bool succeeded)
    {
        Color color = succeeded ? SucceededColor : FailedColor;
        for (int i = 0; i < combos.Count; i++)
        {
            combos[i].color.Value = color;
        }
        if (isVisible && waitingForHide is null)
        {
            waitingForHide = time.RealtimeSinceStartup + HideDelay;
        }
    }

    // The clear is set by the hide, so it comes a frame later at the earliest, as a call scheduled then would.
    private void RunDueCalls()
    {
        double now = time.RealtimeSinceStartup;
        if (waitingForHide is { } hideAt && now >= hideAt)
        {
            waitingForHide = null;
            isVisible = false;
            hide.Raise();
            waitingForClear = time.RealtimeSinceStartup + ClearDelay;
        }
        else if (waitingForClear is { } clearAt && now >= clearAt)
        {
            waitingForClear = null;
            combos.Clear();
        }
    }
}
