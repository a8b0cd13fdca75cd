/*
 * Checks the camera's conversions between world, screen and viewport space, its projection matrix
 * and the choice of main camera. The conversions are tested against each other, by round trips, by
 * rays and by the matrix, so a change to one of them must be matched in the rest. Fixed pixel
 * values rest on the test world's 540 by 960 screen, whose centre is (270, 480).
 */
namespace TumbleRun.Tests.Platform;

public class RenderCameraTests
{
    /// <summary>
    /// Without a rect the camera keeps its default one. The position is set before LookAt, because
    /// the direction to the target depends on where the camera stands.
    /// </summary>
    private static Camera MakeCamera(TestWorld w, Vector3 position, Vector3 lookAt, bool ortho = false, Rect? rect = null, RenderTexture? target = null)
    {
        var cam = w.Spawn<Camera>("Camera");
        cam.Orthographic = ortho;
        cam.OrthographicSize = 4f;
        if (rect is { } r) cam.Rect = r;
        cam.TargetTexture = target;
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    [Fact]
    public void World_is_left_handed_plus_x_is_right_and_plus_y_is_up_of_a_camera_looking_along_z()
    {
        using var w = new TestWorld();
        var cam = w.Spawn<Camera>();
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > 270f, $"+x drawn at {right.X}, left of the centre");
        Assert.Equal(480f, right.Y, 2);
        Assert.True(up.Y > 480f, $"+y drawn at {up.Y}, below the centre (screen y runs up)");
        // Screen z carries the distance along the view, not a normalised depth; ScreenToWorldPoint
        // needs it to find the way back.
        Assert.Equal(5f, right.Z, 4);

        // The default camera sees ±0.577 at distance 1 as the top and bottom of its 60° view.
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0, 0.57735f, 1)).Y, 3);
        Assert.Equal(0f, cam.WorldToViewportPoint(new Vector3(0, -0.57735f, 1)).Y, 3);
    }

    public static TheoryData<bool, float, float, float, float, bool> Setups() => new()
    {
        // ortho, rect x, y, w, h, render texture
        { false, 0, 0, 1, 1, false },
        { true, 0, 0, 1, 1, false },
        { false, 0.5f, 0.25f, 0.5f, 0.5f, false },
        { true, 0.1f, 0.1f, 0.3f, 0.8f, true },
        { false, 0, 0, 1, 1, true },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void Conversions_round_trip_and_rays_pass_through_the_point_they_were_cast_at(bool ortho, float rx, float ry, float rw, float rh, bool texture)
    {
        using var w = new TestWorld();
        // The camera is off the origin and tilted, so a mistake in position or rotation cannot
        // cancel out as it could with an identity view.
        var cam = MakeCamera(w, new Vector3(2, 5, -7), new Vector3(-1, 0.5f, 6), ortho, new Rect(rx, ry, rw, rh), texture ? new RenderTexture(320, 200) : null);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1.5f, 2, 4), new Vector3(-3, -1, 10) })
        {
            var screen = cam.WorldToScreenPoint(p);
            Assert.True(screen.Z > 0);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");

            var vp = cam.WorldToViewportPoint(p);
            var sv = cam.ScreenToViewportPoint(screen);
            Assert.Equal(vp.X, sv.X, 4);
            Assert.Equal(vp.Y, sv.Y, 4);

            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // With a unit direction, this dot product is the distance along the ray to the spot
            // closest to p. GetPoint there must land on p, and a positive value means p lies in
            // front of the origin.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Assert.True(along > 0);
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f, "the ray misses the point it was cast through");
        }
    }

    [Fact]
    public void Screen_points_are_pixels_of_the_camera_target_and_viewport_runs_over_the_camera_rect()
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, Vector3.Zero, Vector3.UnitZ, rect: new Rect(0.5f, 0, 0.5f, 1));
        // The rect's x of 0.5 on a 540 pixel wide screen starts at 270 and leaves 270 pixels.
        // Viewport coordinates count from that corner, so screen (270, 0) becomes (0, 0), and y =
        // 672 of 960 becomes 0.7.
        Assert.Equal(new Rect(270, 0, 270, 960), cam.PixelRect);
        var v = cam.ScreenToViewportPoint(new Vector2(270, 0));
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(0f, v.Y, 5);
        Assert.Equal(0.7f, cam.ScreenToViewportPoint(new Vector2(400, 672)).Y, 4);

        // Changing the target on a live camera must change its pixel rect at once: the right half
        // of 200 by 100 is 100 by 100, which gives an aspect of 1.
        cam.TargetTexture = new RenderTexture(200, 100);
        Assert.Equal(new Rect(100, 0, 100, 100), cam.PixelRect);
        Assert.Equal(1f, cam.Aspect, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_matrix_agrees_with_the_conversions_and_maps_near_and_far_to_gl_depth(bool ortho)
    {
        using var w = new TestWorld();
        var cam = MakeCamera(w, new Vector3(1, 2, -3), new Vector3(0, 0, 5), ortho);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second; swapping them breaks the comparison.
        var m = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        var p = new Vector3(0.7f, 1.1f, 4f);
        var clip = Vector4.Transform(new Vector4(p, 1), m);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var vp = cam.WorldToViewportPoint(p);
        // Normalised device coordinates run from -1 to 1 and the viewport from 0 to 1, hence the
        // half scale and half offset.
        Assert.Equal(vp.X, ndc.X * 0.5f + 0.5f, 4);
        Assert.Equal(vp.Y, ndc.Y * 0.5f + 0.5f, 4);

        var proj = cam.ProjectionMatrix;
        // Takes a point on the camera's axis, already in camera space, where forward is positive
        // z. Dividing by W gives the depth: -1 at the near plane and 1 at the far plane.
        float Depth(float z)
        {
            var c = Vector4.Transform(new Vector4(0, 0, z, 1), proj);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Depth(cam.NearClip), 3);
        Assert.Equal(1f, Depth(cam.FarClip), 3);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_lowest_screen_camera()
    {
        using var w = new TestWorld();
        var a = w.Spawn<Camera>("A");
        a.Depth = 3;
        var b = w.Spawn<Camera>("B");
        b.Depth = -1;
        // B has the lowest depth of the three but draws to a texture, so it is passed over and C
        // (1) beats A (3). The tag then outranks depth, but only while A is enabled.
        b.TargetTexture = new RenderTexture(8, 8);
        var c = w.Spawn<Camera>("C");
        c.Depth = 1;
        Assert.Same(c, Camera.Main(w.Engine));
        a.SceneObject.Tag = "MainCamera";
        Assert.Same(a, Camera.Main(w.Engine));
        a.Enabled = false;
        Assert.Same(c, Camera.Main(w.Engine));
    }
}
