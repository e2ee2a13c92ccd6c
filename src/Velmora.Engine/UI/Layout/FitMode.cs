/*
 * Selects, per axis, whether UILayout.Fit writes the preferred size into sizeDelta.
 */
namespace Velmora.Engine.UI;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
