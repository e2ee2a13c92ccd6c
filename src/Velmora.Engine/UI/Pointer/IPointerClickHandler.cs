namespace Velmora.Engine.UI;

/// <summary>A component that takes clicks: pressed and released over the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent pointer);
}
