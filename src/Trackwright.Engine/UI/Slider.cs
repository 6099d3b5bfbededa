using System.Numerics;

namespace Trackwright.Engine;

/// <summary>
/// A horizontal slider from <see cref="minValue"/> to <see cref="maxValue"/>. While focused, left and right
/// change the value by <see cref="keyStep"/> (up and down still move the focus); the pointer sets it by where
/// it presses and drags. <see cref="fillRect"/> and <see cref="handleRect"/>, when set, follow the value.
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    /// <summary>The change per key press; 0 means 1 for whole numbers and a tenth of the range otherwise.</summary>
    public float keyStep;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public readonly List<Action<float>> onValueChanged = new();

    float _value;

    public float value
    {
        get => Limit(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get
        {
            float low = MathF.Min(minValue, maxValue), high = MathF.Max(minValue, maxValue);
            return high > low ? (value - low) / (high - low) : 0f;
        }
        set
        {
            float low = MathF.Min(minValue, maxValue), high = MathF.Max(minValue, maxValue);
            this.value = low + Math.Clamp(value, 0f, 1f) * (high - low);
        }
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    void Set(float newValue, bool notify)
    {
        float limited = Limit(newValue);
        if (limited == _value) return;
        _value = limited;
        SyncVisuals();
        if (notify) UISystem.Invoke(this, onValueChanged, limited, "onValueChanged");
    }

    float Limit(float v)
    {
        float low = MathF.Min(minValue, maxValue), high = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = low;
        v = Math.Clamp(v, low, high);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    float Step => keyStep > 0f ? keyStep : wholeNumbers ? 1f : MathF.Abs(maxValue - minValue) * 0.1f;

    internal override bool Move(MoveDirection direction)
    {
        switch (direction)
        {
            case MoveDirection.Left:
                Set(value - Step, notify: true);
                return true;
            case MoveDirection.Right:
                Set(value + Step, notify: true);
                return true;
            default:
                return false;
        }
    }

    internal override void PointerDown(Vector2 position, UiRect rect) => Drag(position, rect);

    internal override void Drag(Vector2 position, UiRect rect)
    {
        if (rect.Width <= 0f || !IsInteractable()) return;
        normalizedValue = (position.X - rect.X) / rect.Width;
    }

    internal override void SyncVisuals()
    {
        float t = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(t, fillRect.anchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y);
        }
    }
}
