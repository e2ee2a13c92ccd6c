using System.Numerics;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>A pointer action on a widget, with the pointer's window position in pixels.</summary>
public readonly record struct PointerEvent(Vector2 Position, PointerButton Button);
