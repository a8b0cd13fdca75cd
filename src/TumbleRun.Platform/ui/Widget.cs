using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// An interface control on an element with a <see cref="RectTransform"/>: it takes the presses
/// that land on it (see <see cref="UiEvents"/>), which then reach nothing beneath it.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>When false the widget still takes presses (nothing under it sees them) but does nothing with them.</summary>
    public bool Interactable = true;

    [RuntimeState] private RectTransform? rect;

    public RectTransform? Rect => rect ??= GetComponent<RectTransform>();

    protected UiEvents Events => UiEvents.Of(Engine);

    internal bool IsLive => IsActiveAndEnabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected override void OnEnabled() => UiEvents.Of(Engine).Add(this);

    protected override void OnDisabled() => UiEvents.Of(Engine).Remove(this);

    /// <summary>Whether a picture pixel (y up) falls on the widget.</summary>
    public virtual bool HitTest(Vector2 screen) => Rect is { } r && r.ContainsScreenPoint(screen);

    /// <summary>The picture pixel in the widget's units, measured from its rectangle's bottom left, as 0…1 of its size.</summary>
    protected bool PointIn(Vector2 screen, out Vector2 t)
    {
        t = default;
        var r = Rect;
        if (r == null || !r.TryScreenToLocal(screen, out var local)) return false;
        var box = r.Rect;
        if (box.Width <= 0 || box.Height <= 0) return false;
        t = new Vector2((local.X - box.X) / box.Width, (local.Y - box.Y) / box.Height);
        return true;
    }

    internal void Press(Vector2 screen) { if (Interactable) OnPress(screen); }
    internal void Drag(Vector2 screen) { if (Interactable) OnDrag(screen); }
    internal void Release(Vector2 screen, bool over) { if (Interactable) OnRelease(screen, over); }

    protected virtual void OnPress(Vector2 screen) { }
    protected virtual void OnDrag(Vector2 screen) { }
    protected virtual void OnRelease(Vector2 screen, bool over) { }
}

/// <summary>Takes presses and does nothing: a panel's backdrop, so a press on it reaches nothing behind.</summary>
public sealed class PressBlocker : Widget { }

/// <summary>A button: <see cref="onClick"/> runs when a press that began on it is released over it. It dips while pressed.</summary>
public sealed class Button : Widget
{
    private const float PressedScale = 0.95f;

    public Action? onClick;

    /// <summary>The background that shows the press (darkened while held).</summary>
    public Image? targetGraphic;

    [RuntimeState] private bool pressed;
    [RuntimeState] private Vector3 restScale;
    [RuntimeState] private Color restColor;

    public bool IsPressed => pressed;

    protected override void OnPress(Vector2 screen)
    {
        pressed = true;
        restScale = Transform.LocalScale;
        Transform.LocalScale = restScale * PressedScale;
        if (targetGraphic != null)
        {
            restColor = targetGraphic.Color;
            targetGraphic.Color = new Color(restColor.R * 0.82f, restColor.G * 0.82f, restColor.B * 0.82f, restColor.A);
        }
    }

    protected override void OnRelease(Vector2 screen, bool over)
    {
        Restore();
        if (over) onClick?.Invoke();
    }

    protected override void OnDisabled()
    {
        Restore();
        base.OnDisabled();
    }

    private void Restore()
    {
        if (!pressed) return;
        pressed = false;
        Transform.LocalScale = restScale;
        if (targetGraphic != null) targetGraphic.Color = restColor;
    }

    /// <summary>Presses and releases the button from code.</summary>
    public void Click() => onClick?.Invoke();
}

/// <summary>An on/off switch: a click flips <see cref="IsOn"/> and tells <see cref="onValueChanged"/>.</summary>
public sealed class Toggle : Widget
{
    private bool isOn;

    public Action<bool>? onValueChanged;

    /// <summary>Shown while on (a check mark or a knob on the right).</summary>
    public SceneObject? checkmark;

    /// <summary>Tinted <see cref="onColor"/> or <see cref="offColor"/>.</summary>
    public Image? background;
    public Color onColor = new(0.25f, 0.78f, 0.4f, 1f);
    public Color offColor = new(0.6f, 0.62f, 0.7f, 1f);

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) { Show(); return; }
            isOn = value;
            Show();
            onValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listener.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Show();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Show();
    }

    protected override void OnRelease(Vector2 screen, bool over)
    {
        if (over) IsOn = !isOn;
    }

    private void Show()
    {
        checkmark?.SetActive(isOn);
        if (background != null) background.Color = isOn ? onColor : offColor;
    }
}
