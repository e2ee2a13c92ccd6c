namespace Velmora.Services;

/// <summary>A failure the game services reported; its full text is the services' own error text.</summary>
public sealed class GameServicesException(string message) : Exception(message)
{
    public override string ToString() => Message;
}
