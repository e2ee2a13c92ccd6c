using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.UI;

/// <summary>A slider used as an on/off switch: it cannot be dragged, and a click flips it.</summary>
public sealed class SliderAsSwitch : Behaviour, IPointerClickHandler
{
    public Slider? target;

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

    private Slider Target => target ??= GetComponent<Slider>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no slider to switch.");

    public void Switch() => IsOn = !IsOn;

    public void OnPointerClick(PointerEvent pointer) => Switch();

    protected override void Awake()
    {
        target = GetComponent<Slider>();
        if (target is null)
        {
            return;
        }
        target.minValue = 0;
        target.maxValue = 1;
        target.wholeNumbers = true;
        target.interactable = false;
    }
}
