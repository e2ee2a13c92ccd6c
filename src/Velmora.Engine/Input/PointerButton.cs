/*
 * Numbers pointer buttons from zero without gaps, because InputState indexes count-sized arrays by
 * them.
 */
namespace Velmora.Engine.Input;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
