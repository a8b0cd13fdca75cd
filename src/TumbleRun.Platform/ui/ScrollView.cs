using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// A vertical scroll view: <see cref="content"/> (anchored to the top of the viewport, as tall as
/// <see cref="contentHeight"/>) moves up and down inside the viewport, whose <see cref="RectMask"/>
/// clips it. A drag on the view where no control is, the mouse wheel, or a drag of the bar on the
/// right scrolls it.
/// </summary>
public sealed class ScrollView : Widget
{
    private float offset;

    public RectTransform? viewport;
    public RectTransform? content;
    public float contentHeight;

    /// <summary>Reference pixels one wheel notch moves.</summary>
    public float wheelStep = 120f;

    /// <summary>The bar's track (a slim rectangle on the right) and its thumb.</summary>
    public RectTransform? barTrack;
    public RectTransform? barThumb;

    [RuntimeState] private Vector2 pressAt;
    [RuntimeState] private float offsetAtPress;
    [RuntimeState] private bool onBar;

    /// <summary>How far the content is scrolled down from its top, in reference pixels.</summary>
    public float Offset
    {
        get => offset;
        set
        {
            offset = Math.Clamp(value, 0f, MaxOffset);
            Show();
        }
    }

    public float ViewHeight => viewport?.Rect.Height ?? Rect?.Rect.Height ?? 0f;

    public float MaxOffset => MathF.Max(0f, contentHeight - ViewHeight);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Offset = offset;
    }

    internal void Wheel(float notches) => Offset = offset - notches * wheelStep;

    protected override void OnPress(Vector2 screen)
    {
        pressAt = screen;
        offsetAtPress = offset;
        onBar = barTrack != null && barTrack.ContainsScreenPoint(screen);
        if (onBar) JumpBar(screen);
    }

    protected override void OnDrag(Vector2 screen)
    {
        if (onBar) { JumpBar(screen); return; }
        float scale = Rect?.Canvas?.ScaleFactor is > 0f and var k ? k : 1f;
        // the content follows the finger: dragging up shows what is below
        Offset = offsetAtPress + (screen.Y - pressAt.Y) / scale;
    }

    private void JumpBar(Vector2 screen)
    {
        if (barTrack == null || !barTrack.TryScreenToLocal(screen, out var local)) return;
        var box = barTrack.Rect;
        if (box.Height <= 0) return;
        float t = 1f - Math.Clamp((local.Y - box.Y) / box.Height, 0f, 1f);
        Offset = t * MaxOffset;
    }

    private void Show()
    {
        if (content != null)
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(content.SizeDelta.X, contentHeight);
            content.AnchoredPosition = new Vector2(0f, offset);
        }
        if (barTrack != null && barThumb != null)
        {
            float view = ViewHeight;
            bool scrolls = contentHeight > view + 0.5f;
            barTrack.SceneObject.SetActive(scrolls);
            if (!scrolls) return;
            float share = Math.Clamp(view / contentHeight, 0.08f, 1f);
            float t = MaxOffset > 0 ? offset / MaxOffset : 0f;
            barThumb.AnchorMin = new Vector2(0f, (1f - share) * (1f - t));
            barThumb.AnchorMax = new Vector2(1f, (1f - share) * (1f - t) + share);
            barThumb.Pivot = new Vector2(0.5f, 0.5f);
            barThumb.SizeDelta = Vector2.Zero;
            barThumb.AnchoredPosition = Vector2.Zero;
        }
    }
}
