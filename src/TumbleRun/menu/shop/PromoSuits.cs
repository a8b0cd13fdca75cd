using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Menu.Shop;

/// <summary>Shows the promotion button of the date-opened suit on a few levels of the run's HUD.</summary>
public sealed class PromoSuits : GameComponent
{
    public List<int> legoShowLevels = [3, 6, 9, 12, 15, 18, 21];
    public SceneObject? legoBtn;

    protected override void OnStart()
    {
        if (!PublicParam.daily_costume || !ChechPromo(PublicParam, legoShowLevels) || legoBtn == null) return;
        var t = legoBtn.Transform;
        t.LocalScale *= 0.5f;
        legoBtn.SetActive(true);
        this.TweenScale(t, t.LocalScale * 2f, 0.5f).SetEase(Ease.OutBack);
    }

    /// <summary>Whether the global level is one of <paramref name="levels"/>.</summary>
    public static bool ChechPromo(PublicParam PublicParam, List<int> levels) => levels.Count > 0 && levels.Contains(PublicParam.GlobalLevel);
}
