using System.Globalization;
using TumbleRun.Platform;
using TumbleRun.Scenes;
using TumbleRun.State;
using Vector3 = System.Numerics.Vector3;

namespace TumbleRun.Menu.Shop;

/// <summary>The player's coins on a screen, kept up to date: what a part costs reads against it.</summary>
public sealed class CoinBalance : GameComponent
{
    /// <summary>
    /// The coin balance in a screen's top left, where the HUD and the results have it: white with
    /// a dark outline, readable on the light menu backdrops (a dark figure's outline ran into one
    /// dark badge there).
    /// </summary>
    public static CoinBalance Build(Transform screen)
    {
        var balance = UiKit.AtEdge(UiKit.Node(screen, "coin balance", new Vector3(0f, 0f, -2f)), -1, 1);
        UiKit.Sprite3D(balance.Transform, "coin icon", HudArt.Shared.Coin, new Vector3(-470, 880, 0), 80, Color.White);
        var b = balance.AddComponent<CoinBalance>();
        b.text = UiKit.Text3D(balance.Transform, "coins", "0", new Vector3(-415, 878, 0), 62, Color.White, TextAnchor.MiddleLeft, 0f);
        b.text.Outline = 0.12f;
        return b;
    }

    public TextMesh? text;
    [RuntimeState] private int shown = int.MinValue;

    protected override void OnEnabled() => Show();

    protected override void OnUpdate()
    {
        if (shown != PublicParam.coins) Show();
    }

    private void Show()
    {
        shown = PublicParam.coins;
        if (text != null) text.Text = shown.ToString(CultureInfo.InvariantCulture);
    }
}
