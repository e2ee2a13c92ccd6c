namespace Velmora.Engine.Core;

/// <summary>Tags the engine itself looks for; game code may use any other name.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
}
