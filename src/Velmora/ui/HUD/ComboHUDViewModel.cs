using System.Collections.ObjectModel;
using System.Globalization;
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

    private readonly ObservableCollection<ComboListItemModel> combos = [];
    private readonly InteractionRequest show = new();
    private readonly InteractionRequest hide = new();
    private readonly RunSessionManager sessionManager;
    private readonly Scheduler scheduler;
    private readonly SerialDisposable comboEnds = new();
    private readonly SerialDisposable newCombos = new();
    private readonly Action hideNow;
    private readonly Action clearNow;
    private RunSession? currentSession;
    private bool isVisible;
    private ComboListItemModel? multiplierEntry;
    private ComboListItemModel? totalEntry;
    private ScheduledCall? waitingForHide;
    private ScheduledCall? waitingForClear;

    /// <summary>Follows the manager's sessions from now on, starting with the current one if a run is on.</summary>
    public ComboHUDViewModel(RunSessionManager sessionManager, EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(sessionManager);
        ArgumentNullException.ThrowIfNull(host);
        this.sessionManager = sessionManager;
        scheduler = host.Scheduler;
        hideNow = HideNow;
        clearNow = ClearNow;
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
        foreach (Combo combo in chain)
        {
            sum += combo.Points;
        }
        return sum * chain.Count;
    }

    public override void Dispose()
    {
        sessionManager.OnNewSession -= OnNewSession;
        waitingForHide?.Abort();
        waitingForClear?.Abort();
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
        waitingForHide?.Abort();
        waitingForHide = null;
        waitingForClear?.Abort();
        waitingForClear = null;

        IReadOnlyList<Combo> chain = currentSession!.ComboCounter.CurrentCombos;
        combos.Clear();
        foreach (Combo combo in chain)
        {
            combos.Add(new ComboListItemModel(combo.Name, Number(combo.Points)));
        }
        int count = combos.Count;
        if (count < 2)
        {
            isVisible = true;
            return;
        }
        if (count == 2)
        {
            multiplierEntry = new ComboListItemModel(MultiplierTitle, MultiplierPrefix + Number(2));
            totalEntry = new ComboListItemModel(TotalTitle, Number(TotalPoints(chain)));
        }
        else
        {
            multiplierEntry ??= new ComboListItemModel(MultiplierTitle, "");
            totalEntry ??= new ComboListItemModel(TotalTitle, "");
            multiplierEntry.value.Value = MultiplierPrefix + Number(count);
            totalEntry.value.Value = Number(TotalPoints(chain));
        }
        combos.Add(new ComboListItemModel(Separator, ""));
        combos.Add(multiplierEntry);
        combos.Add(totalEntry);
        isVisible = true;
    }

    private void OnComboEnd(bool succeeded)
    {
        Color color = succeeded ? SucceededColor : FailedColor;
        foreach (ComboListItemModel item in combos)
        {
            item.color.Value = color;
        }
        if (isVisible && waitingForHide is null)
        {
            waitingForHide = scheduler.After(HideDelay, hideNow, TimeKind.Real);
        }
    }

    private void HideNow()
    {
        waitingForHide = null;
        isVisible = false;
        hide.Raise();
        waitingForClear = scheduler.After(ClearDelay, clearNow, TimeKind.Real);
    }

    private void ClearNow()
    {
        waitingForClear = null;
        combos.Clear();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
