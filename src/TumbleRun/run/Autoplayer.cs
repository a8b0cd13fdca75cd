using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>
/// Plays by itself through the pointer, as a player would: answers the like pop-up, presses tap
/// to start, then taps the lower part of the screen 0.3 to 0.8 s (game time) after each landing
/// of the hero. It stands in front of another input source (the window's), whose input goes on.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    public const float TapDelayMin = 0.3f, TapDelayMax = 0.8f;

    private readonly IInputSource? inner;
    private readonly RandomSource random;
    private bool holding;
    private Vector2 heldAt;
    private double tapAt = -1;
    private double lastTap = double.NegativeInfinity;

    /// <summary>Right after a tap the hero may still read as grounded: a landing counts only after this.</summary>
    public const float AirborneAtLeast = 0.25f;
    private int sceneLoads = -1;

    public Autoplayer(IInputSource? inner, RandomSource random)
    {
        this.inner = inner;
        this.random = random;
    }

    /// <summary>Taps made during the current run (after the start).</summary>
    public int RunTaps { get; private set; }

    public void Poll(InputState input, Engine engine)
    {
        inner?.Poll(input, engine);
        if (sceneLoads != engine.Scenes.LoadCount)
        {
            // a new scene: a new run
            sceneLoads = engine.Scenes.LoadCount;
            tapAt = -1;
            lastTap = double.NegativeInfinity;
            RunTaps = 0;
        }
        if (holding)
        {
            input.ReleasePointer(heldAt);
            holding = false;
            return;
        }

        var ui = engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();
        if (ui == null) return;

        if (ui.likePopup is { ActiveSelf: true })
        {
            Press(input, ui, ui.likePopup.Transform.FindDeep("like_btn")?.SceneObject);
            return;
        }
        if (!ui.RunStarted)
        {
            if (ui.tapToPlay is { ActiveInHierarchy: true }) Press(input, ui, ui.tapToPlay);
            return;
        }

        var hero = ui.heroScript;
        if (hero == null || !hero.controled) return;
        if (!ShouldTap(hero.grounded, engine.Time.ScaledTime)) return;
        RunTaps++;
        // the middle of the lower part of the screen, where taps push the hero
        Press(input, new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.3f));
    }

    /// <summary>
    /// The tap rule, asked once a frame while the hero is under control: a landing (the hero
    /// grounded, at least a moment after the last tap) books a tap 0.3 to 0.8 s later.
    /// </summary>
    internal bool ShouldTap(bool grounded, double now)
    {
        if (tapAt < 0)
        {
            if (grounded && now - lastTap >= AirborneAtLeast) tapAt = now + random.Range(TapDelayMin, TapDelayMax);
            return false;
        }
        if (now < tapAt) return false;
        tapAt = -1;
        lastTap = now;
        return true;
    }

    private void Press(InputState input, CameraUI ui, SceneObject? target)
    {
        if (target == null || ui.thisUiCamera == null) return;
        var screen = ui.thisUiCamera.WorldToScreenPoint(target.Transform.Position);
        Press(input, new Vector2(screen.X, screen.Y));
    }

    private void Press(InputState input, Vector2 at)
    {
        input.PressPointer(at);
        heldAt = at;
        holding = true;
    }
}
