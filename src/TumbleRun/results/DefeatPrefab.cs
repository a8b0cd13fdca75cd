/*
 * Builds the defeat screen as a layer under the interface root, hidden until something activates
 * it. The background, the image and the two buttons are stored in the layer's WasdedScript, and
 * the layer itself is both stored in the CameraUI and returned. The buttons take their names from
 * CameraUI constants, so a name must be changed there and not here.
 */
using System.Numerics;
using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.Scenes;
using static TumbleRun.Scenes.UiKit;

namespace TumbleRun.Results;

/// <summary>The defeat screen over the play scene's HUD; its two buttons answer the run controller's pointer ray.</summary>
public static class DefeatPrefab
{
    public static SceneObject Build(Transform uiRoot, CameraUI ui, Platform.Camera uiCamera)
    {
        var art = HudArt.Shared;
        var wasted = MenuLayer.Layer(uiRoot, "wasted_menu", uiCamera);
        var ws = wasted.AddComponent<WasdedScript>();
        ws.bg = MenuLayer.Shade(wasted.Transform, "bg", new Color(0.25f, 0.02f, 0.04f, 0.55f));
        ws.bgOn = new Color(0.25f, 0.02f, 0.04f, 0.6f);
        ws.bgOff = new Color(0.25f, 0.02f, 0.04f, 0f);
        var image = Node(wasted.Transform, "wasted_image", new Vector3(0, 300, 0));
        Sprite3D(image.Transform, "skull", art.Skull, new Vector3(0, 190, 0), 220, Color.White);
        Text3D(image.Transform, "title", "WASTED", new Vector3(0, -40, 0), 190, new Color(1f, 0.3f, 0.25f, 1f));
        ws.wasted_image = image;
        // Two buttons 430 wide with their positions 470 apart leave a gap of 40 between them.
        ws.menu_btn = MenuLayer.RayButton(wasted.Transform, CameraUI.WastedMenuButton, new Vector2(-235, -300), new Vector2(430, 170), Calm, art.Bag, "SHOP", 54f);
        ws.restart_btn = MenuLayer.RayButton(wasted.Transform, CameraUI.WastedRestartButton, new Vector2(235, -300), new Vector2(430, 170), Accent, art.Restart, "RETRY", 54f);
        wasted.SetActive(false);
        ui.wasted_menu = wasted;
        return wasted;
    }
}
