/*
 * Builds the node tree of the suit-part box and wires it to a BoxScreen, which drives it from then
 * on. Build stores the part holder and the five buttons in the component's fields and returns it
 * with its screen hidden; which buttons show, and when, is decided in BoxScreen.OnEnabled.
 */
using System.Numerics;
using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.Scenes;
using static TumbleRun.Scenes.UiKit;

namespace TumbleRun.Results.Box;

/// <summary>
/// The suit-part box of the menu layer: the offered part turns under an anchor scaled to the
/// interface camera's units, over the take and skip buttons.
/// </summary>
public static class BoxPrefab
{
    public static BoxScreen Build(Transform parent, MenuScript ms)
    {
        var screen = Fill(parent, "BoxScreen");
        var box = screen.AddComponent<BoxScreen>();
        box.menuScript = ms;
        var s = screen.Transform;
        Text3D(s, "title", "NEW SUIT PART!", new Vector3(0, 700, 0), 110, ResultsPrefab.Gold);
        Sprite3D(s, "glow", Icons.Disc, new Vector3(0, 180, 30), 760, new Color(1f, 0.9f, 0.5f, 0.35f));
        var anchor = Node(s, "part anchor", new Vector3(0, 180, -200));
        // The unit scale sits on the anchor and not on parts_container, because
        // BoxScreen.OnEnabled overwrites the container's own scale with 5 and tweens it to 15.
        anchor.Transform.LocalScale = new Vector3(Hud.PixelsPerUnit);
        var holder = Node(anchor.Transform, "parts_container", Vector3.Zero);
        box.parts_container = holder;

        // The take buttons share one place and the skip buttons another, since BoxScreen books at
        // most one of each per showing. Autoplayer looks the buttons up by these MenuScript names.
        box.continue_btn = MenuLayer.RayButton(s, MenuScript.GetBoxButton, new Vector2(0, -380), new Vector2(480, 150), Good, Icons.Play, "TAKE", 60);
        box.getOnePart_btn = MenuLayer.RayButton(s, MenuScript.GetBoxFirstButton, new Vector2(0, -380), new Vector2(480, 150), Good, Icons.Play, "TAKE", 60);
        box.getOnePart_free_btn = MenuLayer.RayButton(s, MenuScript.GetBoxFirstFreeButton, new Vector2(0, -380), new Vector2(480, 150), Good, null, "TAKE FREE", 60);
        box.skip_btn = MenuLayer.RayButton(s, MenuScript.SkipBoxButton, new Vector2(0, -640), new Vector2(340, 110), MenuLayer.Gray, null, "NO, THANKS", 44);
        box.skip_one_btn = MenuLayer.RayButton(s, MenuScript.SkipBoxOneButton, new Vector2(0, -640), new Vector2(340, 110), MenuLayer.Gray, null, "NO, THANKS", 44);
        screen.SetActive(false);
        return box;
    }
}
