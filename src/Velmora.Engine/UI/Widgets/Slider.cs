using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, drawn as a track, a fill and a handle.
/// While interactable, pressing and dragging along it sets the value.
/// </summary>
public sealed class Slider : Graphic, IPointerDragHandler
{
    public float minValue;
    public float maxValue = 1;
    public bool wholeNumbers;
    public bool interactable = true;
    public Color fillColor = new(90, 160, 230);
    public Color handleColor = Color.White;

    private float value;

    public Slider()
    {
        color = new Color(60, 66, 84);
    }

    public event Action<float>? OnValueChanged;

    /// <summary>The value, kept within the range and rounded when whole numbers are asked for.</summary>
    public float Value
    {
        get => Constrain(value);
        set
        {
            float next = Constrain(value);
            if (next == this.value)
            {
                return;
            }
            this.value = next;
            OnValueChanged?.Invoke(next);
        }
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue => maxValue > minValue ? (Value - minValue) / (maxValue - minValue) : 0;

    void IPointerDragHandler.OnPointerDown(PointerEvent pointer) => Follow(pointer.Position);

    void IPointerDragHandler.OnPointerDrag(PointerEvent pointer) => Follow(pointer.Position);

    internal override void Paint(UIPainter painter, ScreenRect rect)
    {
        float radius = rect.Height / 2;
        painter.FillRect(rect, Tinted(interactable ? color : ColorMath.Fade(color, 0.6f), painter.Alpha), radius);
        float fillWidth = MathF.Max(rect.Height, rect.Width * NormalizedValue);
        painter.FillRect(rect with { Width = fillWidth }, Tinted(fillColor, painter.Alpha), radius);
        float handleX = rect.X + ((rect.Width - rect.Height) * NormalizedValue);
        var handle = new ScreenRect(handleX, rect.Y, rect.Height, rect.Height);
        painter.FillRect(handle, Tinted(handleColor, painter.Alpha), radius);
    }

    private void Follow(Vector2 position)
    {
        if (!interactable)
        {
            return;
        }
        ScreenRect rect = GetComponent<RectTransform>()?.ScreenRect ?? default;
        if (rect.Width <= 0)
        {
            return;
        }
        float t = Math.Clamp((position.X - rect.X) / rect.Width, 0, 1);
        Value = minValue + ((maxValue - minValue) * t);
    }

    private float Constrain(float raw)
    {
        float low = MathF.Min(minValue, maxValue);
        float high = MathF.Max(minValue, maxValue);
        float clamped = Math.Clamp(raw, low, high);
        return wholeNumbers ? MathF.Round(clamped) : clamped;
    }
}
