using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.UI;

/// <summary>A slider used as an on/off switch: it cannot be dragged, and a click flips it.</summary>
public sealed class SliderAsSwitch : Behaviour, IPointerClickHandler
{
    public Slider? target;

    private Slider? setUp;

    public event Action<bool>? OnSwitch;

    public bool IsOn
    {
        get => Target.Value > 0.5f;
        set
        {
            Target.Value = value ? 1 : 0;
            OnSwitch?.Invoke(IsOn);
        }
    }

    private Slider Target => FindTarget() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no slider to switch.");

    public void Switch() => IsOn = !IsOn;

    public void OnPointerClick(PointerEvent pointer) => Switch();

    protected override void Awake() => FindTarget();

    // The slider may be set in the scene, or join the object after this component: it is set up whenever it is
    // first found, so it never stays draggable or fractional.
    private Slider? FindTarget()
    {
        Slider? slider = target ??= GetComponent<Slider>();
        if (slider is not null && !ReferenceEquals(slider, setUp))
        {
            slider.minValue = 0;
            slider.maxValue = 1;
            slider.wholeNumbers = true;
            slider.interactable = false;
            setUp = slider;
        }
        return slider;
    }
}
