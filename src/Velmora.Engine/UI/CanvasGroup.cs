using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>Fades a whole subtree and can let clicks pass through it.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the alpha of everything below.</summary>
    public float alpha = 1f;

    /// <summary>When false, nothing below takes pointer input.</summary>
    public bool blocksRaycasts = true;
}
