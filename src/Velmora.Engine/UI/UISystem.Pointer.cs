using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

public sealed partial class UISystem
{
    private GameObject? pressedObject;
    private IPointerDragHandler? dragging;
    private Button? hovered;
    private Button? pressedButton;

    /// <summary>The topmost object whose graphic takes the pointer at a window position, from the last layout.</summary>
    public GameObject? HitTest(Vector2 position)
    {
        for (int i = hitTargets.Count - 1; i >= 0; i--)
        {
            HitTarget target = hitTargets[i];
            if (!target.Graphic.IsDestroyed && target.Graphic.IsActiveAndEnabled && target.Area.Contains(position))
            {
                return target.Graphic.GameObject;
            }
        }
        return null;
    }

    /// <summary>Presses and releases the pointer at once at a window position, as a click within one frame does.</summary>
    public void ClickAt(Vector2 position)
    {
        Press(position, PointerButton.Left);
        Release(position, PointerButton.Left);
    }

    /// <summary>Clicks the middle of the active UI object of that name; false when there is none.</summary>
    public bool Click(string objectName)
    {
        if (Find(objectName)?.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }
        ClickAt(rect.ScreenRect.Center);
        return true;
    }

    /// <summary>Hands this frame's pointer input to the widgets; the loop calls it right after polling input.</summary>
    internal void ProcessPointer()
    {
        InputState input = host.Input;
        Vector2 position = input.PointerPosition;
        Hover(HitTest(position)?.GetComponentInParent<Button>());
        if (input.GetPointerDown(PointerButton.Left))
        {
            Press(position, PointerButton.Left);
        }
        else if (dragging is not null && input.GetPointer(PointerButton.Left))
        {
            dragging.OnPointerDrag(new PointerEvent(position, PointerButton.Left));
        }
        if (input.GetPointerUp(PointerButton.Left))
        {
            Release(position, PointerButton.Left);
        }
    }

    private void Hover(Button? button)
    {
        if (ReferenceEquals(button, hovered))
        {
            return;
        }
        if (hovered is not null)
        {
            hovered.IsHovered = false;
        }
        hovered = button;
        if (button is not null)
        {
            button.IsHovered = true;
        }
    }

    private void Press(Vector2 position, PointerButton button)
    {
        pressedObject = HitTest(position);
        var pointer = new PointerEvent(position, button);
        dragging = pressedObject?.GetComponentInParent<IPointerDragHandler>();
        dragging?.OnPointerDown(pointer);
        pressedButton = pressedObject?.GetComponentInParent<Button>();
        if (pressedButton is not null)
        {
            pressedButton.IsPressed = true;
        }
    }

    private void Release(Vector2 position, PointerButton button)
    {
        IPointerClickHandler? target = HitTest(position)?.GetComponentInParent<IPointerClickHandler>();
        IPointerClickHandler? pressedTarget = pressedObject?.GetComponentInParent<IPointerClickHandler>();
        if (pressedButton is not null)
        {
            pressedButton.IsPressed = false;
        }
        (pressedObject, dragging, pressedButton) = (null, null, null);
        if (target is not null && ReferenceEquals(target, pressedTarget))
        {
            target.OnPointerClick(new PointerEvent(position, button));
        }
    }
}
