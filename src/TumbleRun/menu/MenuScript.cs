using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Menu;

/// <summary>
/// The menu layer's controller. MINIMAL FOR NOW: the results screen, the box, the shop and the
/// cards come with the menu itself; until then the menu layer shows its placeholder screen and
/// any tap on it starts the next run (taking a pending level-up first).
/// </summary>
public sealed class MenuScript : Component, IRewardMenu
{
    /// <summary>The defeat screen.</summary>
    public SceneObject? wasted;

    /// <summary>The coin pop-up.</summary>
    public SceneObject? getCoinsPopup;

    /// <summary>What the menu layer shows meanwhile.</summary>
    public SceneObject? placeholderScreen;

    public SceneObject? RewardCoinsPopup => getCoinsPopup;

    // a tap counts only if it began while the screen was up (not the release of the press that opened it)
    private bool pressSeen;

    /// <summary>The results screen; with <paramref name="calculate"/> after a finished run.</summary>
    public void ShowFinalScreen(bool calculate)
    {
        if (calculate)
        {
            PublicParam.upGameLevel = true;
            PublicParam.SaveGame();
        }
        Show();
    }

    public void ShowShop() => Show();

    private void Show()
    {
        pressSeen = false;
        placeholderScreen?.SetActive(true);
        wasted?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (placeholderScreen is not { ActiveSelf: true }) return;
        if (Input.PointerDown) pressSeen = true;
        if (!pressSeen || !Input.PointerUp) return;
        if (PublicParam.upGameLevel)
        {
            PublicParam.LevelUp();
            PublicParam.upGameLevel = false;
        }
        Engine.Scenes.Load("Level");
    }
}
