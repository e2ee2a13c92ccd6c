namespace Velmora.Engine.Core;

/// <summary>Single replaces every loaded scene but the keep-across-loads one; additive adds to them.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
