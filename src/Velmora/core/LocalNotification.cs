namespace Velmora.Services;

/// <summary>A notification to show at <see cref="FireTime"/> (the host's real seconds since start-up).</summary>
public sealed record LocalNotification(string Body, double FireTime)
{
    public string SoundName { get; init; } = "";

    public string? Title { get; init; }

    public override string ToString() => Title is null ? Body : $"{Title}: {Body}";
}
