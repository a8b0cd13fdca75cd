/*
 * Shows the offered suit part and brings in the buttons that answer the offer. Each enabling hides
 * the buttons, resets the scales, fills the holder through OpenPart and then books one of three
 * button sets by the hero's power and two PublicParam flags. The booked methods only reveal
 * buttons; the presses themselves are handled by the screen's descriptor.
 */
using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Results.Box;

/// <summary>
/// The suit-part box at the end of a group of three levels: the offered part, large and turning,
/// then the take and skip buttons. A hero with no protecting part gets the first offer: the part
/// for free, or for a video with a one-time skip to the shop.
/// </summary>
public sealed class BoxScreen : GameComponent
{
    public const float TakeAfter = 0.5f, SkipAfter = 3f;

    /// <summary>Degrees the part turns each frame.</summary>
    public const float TurnPerFrame = 2f;

    public MenuScript? menuScript;
    public SceneObject? parts_container;
    public SceneObject? continue_btn;
    public SceneObject? getOnePart_btn;
    public SceneObject? skip_btn;
    public SceneObject? skip_one_btn;
    public SceneObject? getOnePart_free_btn;

    protected override void OnEnabled()
    {
        continue_btn?.SetActive(false);
        getOnePart_btn?.SetActive(false);
        skip_btn?.SetActive(false);
        skip_one_btn?.SetActive(false);
        getOnePart_free_btn?.SetActive(false);

        // The holder restarts at 5 on each showing and grows to 15, so the entrance replays in
        // full.
        if (parts_container != null) parts_container.Transform.LocalScale = new Vector3(5f);
        var half = new Vector3(0.5f);
        if (continue_btn != null) continue_btn.Transform.LocalScale = half;
        if (getOnePart_btn != null) getOnePart_btn.Transform.LocalScale = half;
        if (getOnePart_free_btn != null) getOnePart_free_btn.Transform.LocalScale = half;
        if (parts_container != null) this.TweenScale(parts_container.Transform, new Vector3(15f), 0.5f).SetEase(Ease.OutBack);

        OpenPart();

        bool bare = PublicParam.current_power < 12;
        // The order matters: a bare hero gets the free button alone, with no skip, until
        // first_item_rv is set; only then is the one-time skip considered.
        if (bare && !PublicParam.first_item_rv)
        {
            Invoke(nameof(ShowContinueOneBtnFree), TakeAfter);
        }
        else if (bare && !PublicParam.skip_one_time)
        {
            Invoke(nameof(ShowContinueOneBtn), TakeAfter);
            Invoke(nameof(ShowSkipOneBtn), SkipAfter);
            // Set as soon as the offer is shown, not when skip is pressed, so the next showing
            // falls through to the ordinary pair of buttons.
            PublicParam.skip_one_time = true;
        }
        else
        {
            Invoke(nameof(ShowContinueBtn), TakeAfter);
            Invoke(nameof(ShowSkipBtn), SkipAfter);
        }
    }

    protected override void OnUpdate()
    {
        // The step is per frame, not per second: 60 frames a second give 120 degrees a second.
        parts_container?.Transform.Rotate(new Vector3(0f, TurnPerFrame, 0f));
    }

    public void OpenPart()
    {
        var part = PublicParam.GetFreeItem(false);
        // With no part to offer, the holder is left as it was and nothing is reported, but the
        // buttons are still booked by OnEnabled.
        if (part == null || parts_container == null) return;
        HeroInMenu.ShowInHolder(Engine, part, parts_container.Transform);
        VaskParams.Of(Engine)?.SendFreeStuff(part.Name);
    }

    public void ShowContinueBtn() => PopTake(continue_btn);
    public void ShowContinueOneBtn() => PopTake(getOnePart_btn);
    public void ShowContinueOneBtnFree() => PopTake(getOnePart_free_btn);
    public void ShowSkipBtn() => skip_btn?.SetActive(true);
    public void ShowSkipOneBtn() => skip_one_btn?.SetActive(true);

    /// <summary>
    /// Grows the button to 1.3 from the half scale set in OnEnabled; the skip buttons appear at
    /// once without this.
    /// </summary>
    private void PopTake(SceneObject? button)
    {
        if (button == null) return;
        button.SetActive(true);
        this.TweenScale(button.Transform, new Vector3(1.3f), 0.2f).SetEase(Ease.OutBack);
    }
}
