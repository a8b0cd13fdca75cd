using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>Keeps the first start's hint naming the hop key as it is bound now (the settings may change it at any time).</summary>
public sealed class HopKeyHint : GameComponent
{
    private Key shown = Key.Space;

    protected override void OnUpdate()
    {
        var hop = Engine.Settings.KeyFor(GameAction.Hop);
        if (hop == shown || GetComponent<UIText>() is not { } text) return;
        shown = hop;
        text.Text = Hud.FirstStartHint(hop);
    }
}
