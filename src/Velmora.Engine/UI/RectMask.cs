using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>Clips what is drawn below it, and what can be clicked, to its own rectangle.</summary>
public sealed class RectMask : Behaviour
{
}
