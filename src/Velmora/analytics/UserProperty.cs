namespace Velmora.Services.Analytics;

/// <summary>A property of the player's device or account, reported as a user property.</summary>
public sealed class UserProperty : Parameter
{
    public UserProperty(string name, string value) : base(name, value)
    {
    }

    public UserProperty(string name, long value) : base(name, value)
    {
    }

    public UserProperty(string name, double value) : base(name, value)
    {
    }
}
