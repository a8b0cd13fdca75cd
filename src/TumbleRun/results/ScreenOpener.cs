using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.Results;

/// <summary>
/// Opens one of the screens after a run at the start of the play scene, so each can be looked at
/// without playing up to it: the results, the box or the coin pop-up over a finished run, the
/// defeat screen over a lost one.
/// </summary>
public sealed class ScreenOpener : GameComponent
{
    public static readonly string[] Names = ["results", "box", "defeat", "coins"];

    /// <summary>Which screen: one of <see cref="Names"/>.</summary>
    public string screen = "results";

    /// <summary>Frames to wait, so the scene's components have started.</summary>
    public int afterFrames = 2;

    private int frames;

    protected override void OnUpdate()
    {
        if (++frames < afterFrames) return;
        Enabled = false;
        var ui = Engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();
        if (ui?.heroScript is not { } hero) return;
        ui.TapToStartDown();
        ui.TapToStartUp();
        if (screen == "defeat")
        {
            hero.die = true;
            ui.ShowWasted();
            return;
        }
        hero.die = false;
        hero.finalPlace = 1;
        ui.hero?.SetActive(false);
        ui.ShowMenu(true);
        if (screen == "box") ui.MenuScript?.ShowBox();
        else if (screen == "coins") ui.MenuScript?.ShowGetCoinPopup();
    }
}
