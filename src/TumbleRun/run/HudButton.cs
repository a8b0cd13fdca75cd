using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>
/// A button of the heads-up display: an interface element that answers the primary pointer.
/// <see cref="onDown"/> runs when a press lands on it, <see cref="onUp"/> when that press is
/// released (wherever), <see cref="onClick"/> when it is released over the button again. While
/// pressed the button shrinks a little, so the player sees the press. With
/// <see cref="acceptKeys"/> Space and Enter press it too (the desktop's tap) while no screen is
/// open. A press goes to the topmost button under it only, and nothing beneath that button sees
/// it; with a screen open only that screen's buttons answer (the engine's screens decide).
/// </summary>
public sealed class HudButton : GameComponent, IPointerTarget
{
    private const float PressedScale = 0.93f;

    public Action? onDown;
    public Action? onUp;
    public Action? onClick;
    public bool acceptKeys;

    /// <summary>The camera the button is seen through; none: its canvas's.</summary>
    public Platform.Camera? eventCamera;

    [RuntimeState] private bool pressed;
    [RuntimeState] private bool byKey;
    [RuntimeState] private Vector3 restScale;
    [RuntimeState] private RectTransform? rect;

    public bool IsPressed => pressed;

    protected override void OnStart() => rect = GetComponent<RectTransform>();

    protected override void OnDisabled()
    {
        if (pressed) Transform.LocalScale = restScale;
        pressed = false;
    }

    /// <summary>The player's hop key (Space unless they bound another).</summary>
    private Key HopKey => Engine.Settings.KeyFor(GameAction.Hop);

    protected override void OnUpdate()
    {
        var input = Input;
        if (!pressed)
        {
            // with a screen open its focus has the keys
            bool key = acceptKeys && !input.KeyboardClaimed && Platform.Screens.Of(Engine).Top == null && (input.GetKeyDown(HopKey) || input.GetKeyDown(Key.Enter));
            // the press is this button's only if it is the topmost one under it (the engine decides, before any hook)
            if (key || (input.PointerDown && input.PressTarget == this))
            {
                pressed = true;
                byKey = key;
                restScale = Transform.LocalScale;
                Transform.LocalScale = restScale * PressedScale;
                onDown?.Invoke();
            }
            return;
        }

        bool released = byKey
            ? input.GetKeyUp(HopKey) || input.GetKeyUp(Key.Enter) || !(input.GetKey(HopKey) || input.GetKey(Key.Enter))
            : input.PointerUp || !input.PointerHeld;
        if (!released) return;
        pressed = false;
        Transform.LocalScale = restScale;
        bool over = byKey || Contains(input.PointerPosition);
        onUp?.Invoke();
        // one tap is one player action: what it saves commits together
        if (over && IsActiveAndEnabled && onClick is { } click) PublicParam.SaveTogether(click);
    }

    public bool HitPointer(Vector2 screen, out PointerHit hit)
    {
        hit = default;
        if (!Contains(screen)) return false;
        var canvas = rect!.Canvas;
        if (canvas == null || canvas.Mode == CanvasMode.Overlay)
        {
            hit = new PointerHit(PointerHit.OverlayLayer + (canvas?.SortOrder ?? 0), 0f);
            return true;
        }
        var cam = eventCamera ?? canvas.Camera;
        if (cam == null) return false;
        var ct = cam.Transform;
        hit = new PointerHit(cam.Depth, Vector3.Dot(Transform.Position - ct.Position, ct.Forward));
        return true;
    }

    public bool Contains(Vector2 screen)
    {
        // asked before the first frame hook of a button shown this frame
        rect ??= GetComponent<RectTransform>();
        return rect != null && SceneObject.ActiveInHierarchy && rect.ContainsScreenPoint(screen, eventCamera);
    }

    /// <summary>Presses and releases the button from code (the autoplayer, tests).</summary>
    public void Click()
    {
        onDown?.Invoke();
        onUp?.Invoke();
        if (onClick is { } click) PublicParam.SaveTogether(click);
    }
}
