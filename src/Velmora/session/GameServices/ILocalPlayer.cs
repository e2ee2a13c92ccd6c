namespace Velmora.Services;

/// <summary>The player on this device, as the game services know them.</summary>
public interface ILocalPlayer
{
    bool IsAuthenticated { get; }

    string DisplayName { get; }

    /// <summary>Signs the player in; the completion gets success, or false and the error text.</summary>
    void Authenticate(Action<bool, string?> completion);
}
