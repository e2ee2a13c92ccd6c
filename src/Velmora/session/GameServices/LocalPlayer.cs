namespace Velmora.Services;

/// <summary>The profile kept in the local game services' database: signing in opens the database (made on first use).</summary>
public sealed class LocalPlayer : ILocalPlayer
{
    private readonly LocalGameServices services;

    internal LocalPlayer(LocalGameServices services)
    {
        this.services = services;
    }

    public bool IsAuthenticated { get; private set; }

    public string DisplayName => services.PlayerName ?? "";

    public void Authenticate(Action<bool, string?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        string? error = services.Open();
        IsAuthenticated = error is null;
        completion(IsAuthenticated, error);
    }
}
