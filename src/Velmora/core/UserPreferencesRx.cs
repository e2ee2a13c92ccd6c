/*
 * Bridges the change events of UserPreferences to R3 streams, so that a subscriber such as
 * SettingsApplier handles the starting value and later changes in one callback; each subscription
 * attaches its own handler.
 */
using R3;

namespace Velmora.Services;

public static class UserPreferencesRx
{
    /// <summary>The value stored at subscription, then every value set.</summary>
    public static Observable<bool> HighFramerateRx(this UserPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        return Observable.Create<bool>(observer =>
        {
            Action<bool> handler = observer.OnNext;
            // Sent before the handler is attached, so a set the observer makes while handling this
            // first value is not delivered to it.
            observer.OnNext(preferences.HighFramerate);
            preferences.OnHighFramerateChanged += handler;
            return Disposable.Create(() => preferences.OnHighFramerateChanged -= handler);
        });
    }

    /// <summary>The soft-sounds choice stored at subscription, then every value set.</summary>
    public static Observable<bool> SoftSoundsRx(this UserPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        return Observable.Create<bool>(observer =>
        {
            Action<bool> handler = observer.OnNext;
            observer.OnNext(preferences.SoftSounds);
            preferences.OnSoftSoundsChanged += handler;
            // Until this runs, the event keeps the observer reachable and called, so a subscriber
            // with a shorter life than the preferences must dispose its subscription.
            return Disposable.Create(() => preferences.OnSoftSoundsChanged -= handler);
        });
    }
}
