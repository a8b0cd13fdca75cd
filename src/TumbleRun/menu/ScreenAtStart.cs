using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.Menu;

/// <summary>Opens the menu layer on the shop or the cards when the game's first scene starts (the --screen option).</summary>
public sealed class ScreenAtStart : GameComponent
{
    /// <summary>Whether the screen was opened in this engine: the first scene of a game only, later runs start as usual.</summary>
    private sealed class Opened
    {
        public bool done;
    }

    public bool cards;

    protected override void OnStart()
    {
        var opened = Engine.Own<Opened>();
        if (opened.done) return;
        opened.done = true;
        var ui = GetComponent<CameraUI>();
        if (ui == null) return;
        ui.ShowMenuBtn();
        if (cards) ui.MenuScript?.ShowCards();
    }
}
