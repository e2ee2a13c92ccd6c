namespace Velmora.Engine.Audio;

/// <summary>
/// The host's named ambience events. Code switches them on and off by name; every ambience manager plays the
/// sounds of the events that are on. Switching on an event that is already on changes nothing.
/// </summary>
public sealed class AmbienceEvents
{
    private readonly HashSet<string> active = new(StringComparer.Ordinal);

    /// <summary>Raised after an event was switched on or off.</summary>
    public event Action? Changed;

    public bool IsActive(string name) => active.Contains(name);

    public void Activate(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (active.Add(name))
        {
            Changed?.Invoke();
        }
    }

    public void Deactivate(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (active.Remove(name))
        {
            Changed?.Invoke();
        }
    }
}
