using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Menu;

/// <summary>
/// Puts a banner of the menu in a clear spot of the screen under it: one spot (and size) while
/// <see cref="screen"/> shows, another for every other screen.
/// </summary>
public sealed class HintSpot : GameComponent
{
    public SceneObject? screen;
    public Vector2 elsewhere;
    public Vector2 onScreen;
    public float onScreenScale = 1f;

    protected override void OnEnabled() => Place();

    protected override void OnUpdate() => Place();

    private void Place()
    {
        if (GetComponent<RectTransform>() is not { } rect) return;
        bool on = screen is { ActiveInHierarchy: true };
        var at = on ? onScreen : elsewhere;
        if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
        var scale = new Vector3(on ? onScreenScale : 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
