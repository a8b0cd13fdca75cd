/*
 * Checks UI layout and hit testing against positions worked out by hand. Element hangs a
 * RectTransform under a parent, Place or Stretch sets its anchors, pivot, offset and size, and the
 * tests read back canvas corners or ask whether a picture pixel hits it. Canvas units are
 * reference pixels centred on the canvas, while picture pixels start at the bottom left. The
 * overlay test converts by the scale factor alone; the camera test goes through a camera's view.
 */
namespace TumbleRun.Tests.Platform;

public class RenderUiTests
{
    private static RectTransform Element(SceneObject parent, string name = "E")
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<RectTransform>();
    }

    [Fact]
    public void Anchors_pivot_and_size_place_elements_in_reference_pixels()
    {
        using var w = new TestWorld();
        var canvas = w.Spawn<Canvas>("Canvas");
        Assert.Equal(new Rect(-540, -960, 1080, 1920), canvas.Rect);

        // A bar at the top centre, hanging from its top edge.
        var bar = Element(canvas.SceneObject).Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1000, 150));
        // The anchor is the canvas top at y = 960, and the offset of −40 brings the pivot to 920.
        Assert.Equal(new Vector3(0, 920, 0), bar.Transform.LocalPosition);
        Assert.Equal(new Vector2(0, -40), bar.AnchoredPosition);
        Span<Vector2> c = stackalloc Vector2[4];
        bar.GetCanvasCorners(c);
        // Corner 0 is the bottom left and corner 2 the top right. The pivot is on the top edge, so
        // the bar hangs down: 920 − 150 = 770.
        Assert.Equal(new Vector2(-500, 770), c[0]);
        Assert.Equal(new Vector2(500, 920), c[2]);

        // An icon at the bar's left, and a panel that fills the bar less a margin.
        var icon = Element(bar.SceneObject).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(100, 100));
        icon.GetCanvasCorners(c);
        // Children are placed within the bar: its left edge −500 + 30 = −470, and its middle
        // height 845 less half the icon's 100 is 795.
        Assert.Equal(new Vector2(-470, 795), c[0]);
        var fill = Element(bar.SceneObject).Stretch(10);
        // The margin is taken from both sides: 1000 − 20 by 150 − 20.
        Assert.Equal(new Vector2(980, 130), fill.Size);
        fill.GetCanvasCorners(c);
        Assert.Equal(new Vector2(-490, 780), c[0]);

        // Scale (a pop-in tween) works about the pivot.
        bar.Transform.LocalScale = new Vector3(0.5f);
        bar.GetCanvasCorners(c);
        // The top edge holds the pivot and stays at 920. The height halves to 75, so the bottom
        // rises to 845, and the half width falls to 250.
        Assert.Equal(new Vector2(-250, 845), c[0]);
        Assert.Equal(new Vector2(250, 920), c[2]);
    }

    [Fact]
    public void Overlay_hit_test_maps_picture_pixels_through_the_canvas_scale()
    {
        using var w = new TestWorld(); // picture 540 × 960: half the reference canvas
        var canvas = w.Spawn<Canvas>("Canvas");
        Assert.Equal(0.5f, canvas.ScaleFactor);
        var button = Element(canvas.SceneObject).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 200));
        // In picture pixels (y up): x 170…370, y 50…150.
        Assert.True(button.ContainsScreenPoint(new Vector2(270, 100)));
        Assert.True(button.ContainsScreenPoint(new Vector2(171, 51)));
        Assert.False(button.ContainsScreenPoint(new Vector2(169, 100)));
        Assert.False(button.ContainsScreenPoint(new Vector2(270, 151)));
        // Canvas to picture shifts the origin to the corner and then scales: (0 + 540) × 0.5 = 270
        // and (−760 + 960) × 0.5 = 100.
        Assert.Equal(new Vector2(270, 100), canvas.CanvasToScreen(new Vector2(0, -760)));
        Assert.Equal(new Vector2(0, -760), canvas.ScreenToCanvas(new Vector2(270, 100)));

        button.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // turned on its side about its bottom centre
        // The pivot is at picture point (270, 50). A quarter turn lays the 100-pixel height to the
        // left, so the button now covers x 170 to 270 and y −50 to 150.
        Assert.True(button.ContainsScreenPoint(new Vector2(230, 100)));
        Assert.False(button.ContainsScreenPoint(new Vector2(300, 100)));
    }

    [Fact]
    public void Camera_canvas_fills_its_cameras_view_and_is_hit_through_rays()
    {
        using var w = new TestWorld();
        var cam = w.Spawn<Camera>("UI Camera");
        cam.Transform.Position = new Vector3(3, 2, -5);
        cam.Transform.LookAt(new Vector3(4, 2, 5));
        var canvas = w.Spawn<Canvas>("Canvas");
        canvas.Mode = CanvasMode.Camera;
        canvas.Camera = cam;
        canvas.PlaneDistance = 4;
        // The step lets the canvas be placed in front of the camera before its matrix is read.
        w.Step();

        var m = canvas.Transform.LocalToWorldMatrix;
        // The canvas's reference corners must land on viewport corners (0, 0) and (1, 1), with
        // depth equal to PlaneDistance. The camera is moved and turned so that a canvas ignoring
        // its pose would fail.
        var bottomLeft = cam.WorldToViewportPoint(Vector3.Transform(new Vector3(-540, -960, 0), m));
        var topRight = cam.WorldToViewportPoint(Vector3.Transform(new Vector3(540, 960, 0), m));
        Assert.Equal(0f, bottomLeft.X, 3);
        Assert.Equal(0f, bottomLeft.Y, 3);
        Assert.Equal(1f, topRight.X, 3);
        Assert.Equal(1f, topRight.Y, 3);
        Assert.Equal(4f, bottomLeft.Z, 3);

        var button = Element(canvas.SceneObject).Place(new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(216, 192));
        // At half scale the 216 × 192 button in the top right corner covers x 432 to 540 and y 864
        // to 960, so the two misses below fall to its left and beneath it.
        Assert.True(button.ContainsScreenPoint(new Vector2(530, 950)));
        Assert.False(button.ContainsScreenPoint(new Vector2(400, 950)));
        Assert.False(button.ContainsScreenPoint(new Vector2(530, 700)));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_0_and_1(float set, float shown)
    {
        using var w = new TestWorld();
        var img = w.Spawn<Image>();
        // NaN needs handling of its own, because Math.Clamp would pass it through.
        img.FillAmount = set;
        Assert.Equal(shown, img.FillAmount);
    }

    [Fact]
    public void Text_anchors_read_as_fractions()
    {
        // Horizontal runs from 0 at the left to 1 at the right, and vertical from 0 at the bottom
        // to 1 at the top.
        Assert.Equal((0f, 1f), (TextAnchor.UpperLeft.Horizontal(), TextAnchor.UpperLeft.Vertical()));
        Assert.Equal((0.5f, 0.5f), (TextAnchor.MiddleCenter.Horizontal(), TextAnchor.MiddleCenter.Vertical()));
        Assert.Equal((1f, 0f), (TextAnchor.LowerRight.Horizontal(), TextAnchor.LowerRight.Vertical()));
    }
}
