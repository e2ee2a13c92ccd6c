namespace Velmora.Engine.UI;

/// <summary>A component that follows the pointer from a press over it until the release.</summary>
public interface IPointerDragHandler
{
    void OnPointerDown(PointerEvent pointer);

    void OnPointerDrag(PointerEvent pointer);
}
