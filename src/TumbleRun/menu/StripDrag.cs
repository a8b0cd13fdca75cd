using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Menu;

/// <summary>
/// The finger's drag of a sideways strip (the cards, the shop's suits carousel): how far a press has
/// moved, when it counts as a drag rather than a tap, and how the strip follows the finger.
/// </summary>
public static class StripDrag
{
    /// <summary>A press that moved at most this far (viewport units) is a tap.</summary>
    public const float DragThreshold = 0.02f;

    /// <summary>How far the press moved from <paramref name="start"/> to <paramref name="current"/>, and how far leftwards.</summary>
    public static void Measure(Vector3 start, Vector3 current, out float distance, out float moveX)
    {
        var d = start - current;
        distance = new Vector2(d.X, d.Y).Length();
        moveX = start.X - current.X;
    }

    /// <summary>The strip's next x: eased towards where the finger has taken it from <paramref name="pressedX"/>.</summary>
    public static float Follow(float x, float pressedX, float moveX, float dt) =>
        x + (pressedX - 35f * moveX - x) * Math.Clamp(dt * 15f, 0f, 1f);

    /// <summary>The object under a screen point, seen through the menu camera.</summary>
    public static SceneObject? ObjectUnder(Camera camera, PhysicsWorld physics, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        return physics.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, ~0, out var hit) ? hit.SceneObject : null;
    }

    /// <summary>A press on the strip or one of its items belongs to the strip: it lies over the play screen's tap zone.</summary>
    public static bool HitPointer(Camera? camera, PhysicsWorld physics, Vector2 screen, string stripName, string itemName, out PointerHit hit)
    {
        hit = default;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(screen);
        if (!physics.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, ~0, out var h) || (h.SceneObject.Name != stripName && h.SceneObject.Name != itemName)) return false;
        hit = new PointerHit(camera.Depth, h.Distance);
        return true;
    }
}
