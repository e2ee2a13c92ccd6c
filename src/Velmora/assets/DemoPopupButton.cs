/*
 * Opens a yes/no popup when its button is clicked, listening only between OnEnable and OnDisable
 * so that re-enabling does not stack handlers.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.Assets;

/// <summary>Demo: its button opens a two-button popup.</summary>
public sealed class DemoPopupButton : Behaviour
{
    public const string Question = "Do you want to stop current round and exit to main menu?";

    public Button? button;

    protected override void OnEnable()
    {
        if (button is not null)
        {
            button.OnClick += ShowPopup;
        }
    }

    protected override void OnDisable()
    {
        if (button is not null)
        {
            button.OnClick -= ShowPopup;
        }
    }

    /// <summary>
    /// Yes only writes a log line and No has no callback, so neither answer leaves the round.
    /// </summary>
    private void ShowPopup() =>
        new PopupService(Host.UI.Popups).PopUp(Question, "Yes", () => Log.Info("Demo popup: yes"), "No", null, vertical: false);
}
