using System.Globalization;
using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// A horizontal slider: a press on the track jumps the value to that point and a drag follows the
/// pointer; <see cref="onValueChanged"/> hears every change. The fill grows from the left, the
/// handle sits at the value, and <see cref="valueText"/> (when set) shows it.
/// </summary>
public sealed class Slider : Widget
{
    private float value;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    /// <summary>Above 0: values snap to multiples of it from the minimum.</summary>
    public float step;
    public Action<float>? onValueChanged;

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Anchored at the value.</summary>
    public RectTransform? handleRect;

    public UIText? valueText;

    /// <summary>Decimals shown by <see cref="valueText"/>.</summary>
    public int decimals = 2;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as 0…1 of the range.</summary>
    public float Normalized => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.ToEven);
        else if (step > 0f) v = MathF.Round(minValue + MathF.Round((v - minValue) / step) * step, 4);
        bool changed = v != value;
        value = v;
        Show();
        if (changed && notify) onValueChanged?.Invoke(v);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Show();
    }

    protected override void OnPress(Vector2 screen) => Follow(screen);

    protected override void OnDrag(Vector2 screen) => Follow(screen);

    private void Follow(Vector2 screen)
    {
        if (!PointIn(screen, out var t)) return;
        Value = minValue + Math.Clamp(t.X, 0f, 1f) * (maxValue - minValue);
    }

    private void Show()
    {
        float t = Normalized;
        if (fillRect != null)
        {
            fillRect.AnchorMin = new Vector2(0f, fillRect.AnchorMin.Y);
            fillRect.AnchorMax = new Vector2(t, fillRect.AnchorMax.Y);
            fillRect.Pivot = new Vector2(0f, 0.5f);
            fillRect.AnchoredPosition = new Vector2(0f, fillRect.AnchoredPosition.Y);
        }
        if (handleRect != null)
        {
            handleRect.AnchorMin = new Vector2(t, handleRect.AnchorMin.Y);
            handleRect.AnchorMax = new Vector2(t, handleRect.AnchorMax.Y);
            handleRect.AnchoredPosition = new Vector2(0f, handleRect.AnchoredPosition.Y);
        }
        if (valueText != null) valueText.Text = value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }
}
