/*
 * Runs the defeat screen as a chain of timed calls that starts afresh each time the component is
 * enabled. OnEnabled resets the backdrop, picture and buttons, then books CheckAdVideo, which
 * picks early or late button delays and may ask for an interstitial. Both buttons then appear
 * through Pop, which remembers each one's scene scale between showings.
 */
using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Results;

/// <summary>
/// The defeat screen: the picture lands from twice its size, then the menu and restart buttons
/// pop in, a little later once the interstitial threshold is reached.
/// </summary>
public sealed class WasdedScript : GameComponent
{
    public const float CheckAfter = 0.4f;
    /// <summary>
    /// Counted from CheckAdVideo, not from enabling: with CheckAfter added, the buttons come at 0.6
    /// and 0.7 s, or at 0.9 and 1.1 s when late.
    /// </summary>
    public const float MenuEarly = 0.2f, RestartEarly = 0.3f, MenuLate = 0.5f, RestartLate = 0.7f;

    public SpriteRenderer? bg;
    public Color bgOff = new(0.25f, 0.02f, 0.04f, 0f);
    public Color bgOn = new(0.25f, 0.02f, 0.04f, 0.55f);
    public SceneObject? wasted_image;
    public SceneObject? menu_btn;
    public SceneObject? restart_btn;
    public SceneObject[] startObjects = [];
    private Vector3 imageScale = Vector3.One;
    private bool imageScaleKnown;

    protected override void OnEnabled()
    {
        if (bg != null)
        {
            bg.Color = bgOff;
            this.TweenColor(bg, bgOn, 0.3f);
        }
        menu_btn?.SetActive(false);
        restart_btn?.SetActive(false);
        if (wasted_image != null)
        {
            // the scene's scale, read once: a showing cut short must not leave the picture doubled for the next
            if (!imageScaleKnown) { imageScale = wasted_image.Transform.LocalScale; imageScaleKnown = true; }
            wasted_image.Transform.LocalScale = imageScale * 2f;
            this.TweenScale(wasted_image.Transform, imageScale, 0.4f).SetEase(Ease.OutBack);
        }
        Invoke(nameof(CheckAdVideo), CheckAfter);
    }

    public void CheckAdVideo()
    {
        var bridge = VaskParams.Of(Engine);
        // The pattern also fails on a null bridge, so without one the buttons come early and the
        // bridge is non-null below.
        if (bridge is not { show_ad_level: true })
        {
            Invoke(nameof(ShowMenuButton), MenuEarly);
            Invoke(nameof(ShowRestartButton), RestartEarly);
            return;
        }
        Invoke(nameof(ShowMenuButton), MenuLate);
        Invoke(nameof(ShowRestartButton), RestartLate);
        if (PublicParam.ad_after_death) bridge.ShowInterstitialVideo(false);
    }

    public void ShowMenuButton() => Pop(menu_btn, ref menuScale, ref menuScaleKnown);
    public void ShowRestartButton() => Pop(restart_btn, ref restartScale, ref restartScaleKnown);

    private Vector3 menuScale, restartScale;
    private bool menuScaleKnown, restartScaleKnown;

    private void Pop(SceneObject? button, ref Vector3 scale, ref bool known)
    {
        if (button == null) return;
        button.SetActive(true);
        // Must be read before the halving below, and only once: a button of scale 1.2 starts at
        // 0.6 and grows back to 1.2, while a later reading could catch it mid-tween and shrink it
        // for good.
        if (!known) { scale = button.Transform.LocalScale; known = true; }
        button.Transform.LocalScale = scale * 0.5f;
        this.TweenScale(button.Transform, scale, 0.3f);
    }
}
