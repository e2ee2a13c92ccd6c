/*
 * Feeds the model's whole metres to a label through the base class, which creates the model and
 * later disposes it.
 */
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.UI;

/// <summary>The run's distance as whole metres followed by " m".</summary>
public sealed class DistanceHUDView : HUDView<DistanceHUDViewModel>
{
    public const string Unit = " m";

    public Label? Distance { get; set; }

    protected override DistanceHUDViewModel CreateViewModel(RunSessionManager sessionManager) => new(sessionManager, Host);

    protected override void Bind(DistanceHUDViewModel model) => BindOneWay(model.Distance, ShowDistance);

    /// <summary>
    /// A distance of 12 shows as "12 m"; a null label is skipped.
    /// </summary>
    private void ShowDistance(int metres) => ShowNumber(Distance, metres, Unit);
}
