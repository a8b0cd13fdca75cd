using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>Where a press landed on a pointer target: what draws later is on top.</summary>
/// <param name="Layer">Overlay canvases above every camera; otherwise the depth of the camera that shows the target (higher draws later).</param>
/// <param name="Distance">From that camera along its view (nearer is on top).</param>
public readonly record struct PointerHit(float Layer, float Distance)
{
    /// <summary>The layer of overlay canvases, above every camera's picture.</summary>
    public const float OverlayLayer = 1e9f;
}

/// <summary>
/// Something that takes presses of the pointer (a button). A component that implements it is
/// asked, when a press begins, whether the press landed on it; the topmost one gets the press
/// (<see cref="InputState.PressTarget"/>) and the press is claimed, so nothing beneath it acts.
/// </summary>
public interface IPointerTarget
{
    bool HitPointer(Vector2 screen, out PointerHit hit);
}

/// <summary>Picks the topmost pointer target of a press, once, before any frame hook sees it.</summary>
internal sealed class PointerRouter
{
    private readonly List<Component> targets = new();
    private readonly List<Component> buffer = new();

    public void Add(Component c)
    {
        if (c is IPointerTarget) targets.Add(c);
    }

    public void Remove(Component c)
    {
        if (c is IPointerTarget) targets.Remove(c);
    }

    public void Route(InputState input, Screens screens)
    {
        if (!input.PointerDown || input.PointerClaimed || targets.Count == 0) return;
        buffer.Clear();
        buffer.AddRange(targets);
        Component? best = null;
        PointerHit bestHit = default;
        var at = input.PointerPosition;
        for (int i = 0; i < buffer.Count; i++)
        {
            var c = buffer[i];
            // only the top screen takes presses
            if (!c.IsActiveAndEnabled || !screens.Takes(c.SceneObject) || !((IPointerTarget)c).HitPointer(at, out var hit)) continue;
            if (best == null || Above(hit, c, bestHit, best))
            {
                best = c;
                bestHit = hit;
            }
        }
        buffer.Clear();
        if (best != null) input.SetPressTarget((IPointerTarget)best);
    }

    private static bool Above(PointerHit a, Component ca, PointerHit b, Component cb)
    {
        if (a.Layer != b.Layer) return a.Layer > b.Layer;
        if (MathF.Abs(a.Distance - b.Distance) > 1e-4f) return a.Distance < b.Distance;
        return DrawnAfter(ca.Transform, cb.Transform);
    }

    /// <summary>Whether <paramref name="a"/> comes after <paramref name="b"/> in the object tree (children draw after their parents, later siblings after earlier ones).</summary>
    internal static bool DrawnAfter(Transform a, Transform b)
    {
        int da = Depth(a), db = Depth(b);
        var ta = a;
        var tb = b;
        while (da > db) { if (ta.Parent == tb) return true; ta = ta.Parent!; da--; }
        while (db > da) { if (tb.Parent == ta) return false; tb = tb.Parent!; db--; }
        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }
        if (ta.Parent == null) return false;
        return ta.SiblingIndex > tb.SiblingIndex;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
