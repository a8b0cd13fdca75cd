using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.Menu;

/// <summary>Opens the menu layer on the shop or the cards when the game's first scene starts (the --screen option).</summary>
public sealed class ScreenAtStart : Component
{
    // the first scene of a game only: later runs start as usual
    private static Engine? openedFor;

    public bool cards;

    protected override void OnStart()
    {
        if (openedFor == Engine) return;
        openedFor = Engine;
        var ui = GetComponent<CameraUI>();
        if (ui == null) return;
        ui.ShowMenuBtn();
        if (cards) ui.MenuScript?.ShowCards();
    }
}
