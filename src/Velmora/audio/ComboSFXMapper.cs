/*
 * Listens to run sessions between enable and disable, sending each banked combo group of the
 * latest session to the audio manager.
 */
using R3;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Services;

namespace Velmora.Audio;

/// <summary>Plays its sound on its source each time the current run banks a group of combos with a landing.</summary>
public sealed class ComboSFXMapper : Behaviour
{
    public string sound = SoundsConstants.ComboBanked;
    public AudioSource? audioSource;

    private readonly CompositeDisposable subscriptions = [];

    protected override void OnEnable()
    {
        // Without a session manager nothing is subscribed, and only another enable tries again.
        if (ServiceContainer.Shared.runSessionManager is not { } sessions)
        {
            return;
        }
        // Null sessions are dropped before Switch, so only a new session replaces the previous
        // one's combo stream.
        sessions.CurrentAndNewSession()
            .Where(static session => session is not null)
            .Select(static session => session!.ComboCounter.onComboEnd.AsObservable())
            .Switch()
            .Where(static banked => banked)
            .Subscribe(this, static (_, self) => self.Play())
            .AddTo(subscriptions);
    }

    /// <summary>
    /// Cleared, not disposed: a disposed composite would at once dispose whatever the next enable
    /// adds.
    /// </summary>
    protected override void OnDisable() => subscriptions.Clear();

    private void Play()
    {
        if (audioSource is not null && ServiceContainer.Shared.audioManager is { } audio)
        {
            audio.PlayOnce(sound, audioSource);
        }
    }
}
