namespace Velmora.Services;

/// <summary>One risky move in the air and what it is worth.</summary>
public sealed record Combo(string Name, int Points)
{
    /// <summary>Passing close to an obstacle.</summary>
    public static readonly Combo CloseContact = new("Close contact", 300);

    /// <summary>Flying over an obstacle.</summary>
    public static readonly Combo FlightOverObstacle = new("Flight over obstacle", 100);
}
