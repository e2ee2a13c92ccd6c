using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.Assets;

/// <summary>The game's popup templates: one button, two side by side, two one above the other.</summary>
public static class VelmoraPopups
{
    public static void RegisterMissing(PopupQueue popups)
    {
        Register(popups, PopupService.OneButtonPopup, 1, vertical: false);
        Register(popups, PopupService.TwoButtonPopup, 2, vertical: false);
        Register(popups, PopupService.TwoButtonVerticalPopup, 2, vertical: true);
    }

    private static void Register(PopupQueue popups, string name, int buttons, bool vertical)
    {
        if (!popups.IsRegistered(name))
        {
            popups.Register(name, PopupTemplates.Create(name, buttons, vertical));
        }
    }
}
