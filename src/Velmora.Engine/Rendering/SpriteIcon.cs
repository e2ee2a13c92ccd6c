namespace Velmora.Engine.Rendering;

/// <summary>The built-in billboard icons.</summary>
public enum SpriteIcon
{
    UpArrow,
    DoubleUpArrow,
    DownArrow,
    Coin,
    Star,
}
