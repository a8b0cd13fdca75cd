namespace TumbleRun.Tests.Run;

/// <summary>Rectangles on the screen as their (min, max) corners in pixels, for the layout checks.</summary>
internal static class ScreenBoxes
{
    /// <summary>The smallest box holding every point.</summary>
    public static (Vector2 min, Vector2 max) Around(IEnumerable<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>An interface element's rectangle on the screen.</summary>
    public static (Vector2 min, Vector2 max) OnScreen(Camera ui, RectTransform e)
    {
        var r = e.Rect;
        return Around(new[] { new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax) }.Select(c =>
        {
            var p = ui.WorldToScreenPoint(e.Transform.TransformPoint(new Vector3(c, 0f)));
            return new Vector2(p.X, p.Y);
        }));
    }

    public static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;
}
