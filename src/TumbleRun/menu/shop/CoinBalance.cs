using System.Globalization;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Menu.Shop;

/// <summary>The player's coins on a screen, kept up to date: what a part costs reads against it.</summary>
public sealed class CoinBalance : Component
{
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
