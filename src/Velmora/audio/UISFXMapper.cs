/*
 * Routes the host's two UI events through one helper to the shared audio manager, subscribing on
 * enable and unsubscribing on disable.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.Audio;

/// <summary>Plays the UI's sounds on its source while enabled: one on every button click, one whenever a popup appears.</summary>
public sealed class UISFXMapper : Behaviour
{
    public string clickSound = SoundsConstants.UIClick;
    public string popupSound = SoundsConstants.UIPopup;
    public AudioSource? audioSource;

    /// <summary>
    /// Kept in a field because OnDisable must remove the same delegate that OnEnable added.
    /// </summary>
    private readonly Action<Button> onClick;
    private readonly Action<Popup> onPopup;

    public UISFXMapper()
    {
        // The sound name is read at each click, so changing clickSound takes effect without
        // re-enabling.
        onClick = _ => Play(clickSound);
        onPopup = _ => Play(popupSound);
    }

    protected override void OnEnable()
    {
        Host.UI.ButtonClicked += onClick;
        Host.UI.PopupShown += onPopup;
    }

    protected override void OnDisable()
    {
        Host.UI.ButtonClicked -= onClick;
        Host.UI.PopupShown -= onPopup;
    }

    private void Play(string sound)
    {
        // Checked on every play: without a source or an audio manager the sound is dropped, not
        // queued.
        if (audioSource is not null && ServiceContainer.Shared.audioManager is { } audio)
        {
            audio.PlayOnce(sound, audioSource);
        }
    }
}
