using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// A clickable widget. Its target graphic takes the hover, pressed and disabled tints; a click calls the scene's
/// reactions in <see cref="onClick"/>, raises <see cref="OnClick"/> and, when <see cref="message"/> is set, sends
/// that UI game-event message.
/// </summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color hoverColor = new(235, 235, 235);
    public Color pressedColor = new(190, 190, 190);
    public Color disabledColor = new(200, 200, 200, 128);

    /// <summary>A UI game-event message sent on every click; empty sends none.</summary>
    public string message = "";

    public bool interactable = true;

    /// <summary>What a click calls as scene data: components of the scene and their methods, e.g. a controller's Jump.</summary>
    public readonly SceneEvent onClick = new();

    public event Action? OnClick;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public Color CurrentTint => !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered ? hoverColor : normalColor;

    /// <summary>Clicks the button as a pointer would: nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return;
        }
        Host.UI.NotifyButtonClicked(this);
        onClick.Invoke();
        OnClick?.Invoke();
        if (message.Length > 0)
        {
            Host.UIEvents.Send(message);
        }
    }

    /// <summary>Forgets every click listener, as a reused widget must.</summary>
    public void RemoveAllClickListeners() => OnClick = null;

    void IPointerClickHandler.OnPointerClick(PointerEvent pointer) => Click();

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic is not null)
        {
            targetGraphic.TintSource = this;
        }
    }
}
