/*
 * Assembles the free-coins pop-up under a given parent and hands back its GetMoney component with
 * the shade, panel, coin row and buttons already assigned. Layering relies on both local depth and
 * sorting order, and the orders are final only after the closing pass over the renderers. The tree
 * is returned inactive, so the caller has to activate it.
 */
using System.Numerics;
using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Scenes;
using static TumbleRun.Scenes.UiKit;

namespace TumbleRun.Results;

/// <summary>The free-coins pop-up of the menu layer, over every screen of the menu.</summary>
public static class CoinPopupPrefab
{
    public static GetMoney Build(Transform parent, MenuScript ms)
    {
        var art = HudArt.Shared;
        var popup = Fill(parent, "getCoinsPopup");
        // in front of the menu hero, who stands out of the canvas towards the camera
        popup.Transform.LocalPosition = new Vector3(0, 0, -800);
        var gm = popup.AddComponent<GetMoney>();
        gm.mSctipt = ms;
        gm.bg = MenuLayer.Shade(popup.Transform, "bg", new Color(0.02f, 0.03f, 0.08f, 0.7f));
        gm.bg.SortingOrder = -5;
        // Negative z is towards the camera, so +20 puts the shade behind the panel and coins.
        gm.bg.Transform.LocalPosition = new Vector3(0, 0, 20);
        gm.bg_on = new Color(0.02f, 0.03f, 0.08f, 0.7f);
        // Same RGB as bg_on, so only the alpha differs, 0.7 against 0.
        gm.bg_off = new Color(0.02f, 0.03f, 0.08f, 0f);
        var panel = MenuLayer.Panel3D(popup.Transform, "bg_popup", new Vector2(0, 40), new Vector2(820, 820), PanelColour);
        Text3D(panel.Transform, "title", "FREE COINS", new Vector3(0, 260, 0), 84, MenuLayer.Ink);
        gm.bg_popup = panel;
        var coins = Node(popup.Transform, "coins", new Vector3(0, 110, -5));
        Sprite3D(coins.Transform, "coin", art.Coin, new Vector3(-150, 0, 0), 170, Color.White);
        // Anchored left, so a longer amount grows rightwards, away from the coin.
        gm.coins_txt = Text3D(coins.Transform, "amount", "+100", new Vector3(-40, 0, 0), 130, new Color(1f, 0.84f, 0.2f, 1f), TextAnchor.MiddleLeft, 0f);
        gm.coins = coins;
        gm.get_btn = MenuLayer.RayButton(popup.Transform, MenuScript.GetMoneyButton, new Vector2(0, -170), new Vector2(560, 170), Good, Icons.Play, GetMoney.GetCaption, 70);
        gm.close_btn = MenuLayer.RayButton(popup.Transform, MenuScript.GetMoneyCloseButton, new Vector2(350, 400), new Vector2(110, 110), new Color(0.45f, 0.48f, 0.58f, 1f), art.Close, null);
        // drawn after everything of the screens beneath
        foreach (var r in popup.GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingOrder += 30;
        // Must follow the loop, which would otherwise raise it to 56; 26 sits just above the
        // shade's -5 + 30 = 25.
        panel.Transform.Find("face")!.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder = 26;
        popup.SetActive(false);
        return gm;
    }
}
