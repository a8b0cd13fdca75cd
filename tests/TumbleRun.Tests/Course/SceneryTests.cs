/*
 * Checks the visible surroundings of a run: the loading bar, the gradient behind the camera and
 * the template that CourseBuilder makes from course JSON. The loading test drives an Engine frame
 * by frame, while the gradient tests use a TestWorld and look up the objects that the component
 * creates by name. The order of set-up matters in those, because a component added to an object
 * already in the world starts at once and reads its camera then. The template test needs no world,
 * as it only inspects the object tree it gets back.
 */
using TumbleRun.Cameras;
using TumbleRun.Course;
using TumbleRun.State;
using TumbleRun.Tests.Platform;

namespace TumbleRun.Tests.Course;

public sealed class SceneryTests
{
    [Fact]
    public void The_loading_bar_shows_the_load_progress_then_the_play_scene_replaces_it()
    {
        using var engine = new Engine();
        engine.Scenes.Register("Boot", s => new SceneObject("bar", s).AddComponent<Preloader>());
        engine.Scenes.Register("Level", s => _ = new SceneObject("course", s), Steps);
        // Each yielded value is the load progress reached at that step, and the end of the
        // iterator completes the load.
        static IEnumerable<float> Steps()
        {
            yield return 0.25f;
            yield return 0.5f;
            yield return 0.75f;
        }
        // Only Boot is loaded here; the load of Level comes from the Preloader, whose operation is
        // checked at the end.
        engine.Scenes.LoadNow("Boot");
        var bar = engine.Find("bar")!;
        var preloader = bar.GetComponent<Preloader>()!;
        var widths = new List<float>();
        // Stops when the scene changes; the limit of 6 turns a load that never ends into a failed
        // assertion instead of a hang.
        for (int i = 0; i < 6 && engine.ActiveScene.Name == "Boot"; i++)
        {
            engine.Frame(1 / 60f);
            widths.Add(bar.Transform.LocalScale.X);
        }
        Assert.Equal("Level", engine.ActiveScene.Name);
        // Four frames ran: the first shows 0, and the fourth still shows 0.75 although the scene
        // was replaced during it.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], widths);
        Assert.Equal(1f, preloader.loadOperation!.Progress);
    }

    [Fact]
    public void A_gradient_background_without_a_camera_logs_and_builds_nothing()
    {
        using var world = new TestWorld();
        // Capture has to start before the spawn, because the error is logged while the component
        // starts.
        using var log = Log.Capture();
        world.Spawn<GradientBackground>("no camera");
        Assert.Contains("error: Must attach GradientBackground script to the camera", log.Lines);
        Assert.Null(world.Engine.Find("Gradient Cam"));
        Assert.Null(world.Engine.Find("Gradient Plane"));
    }

    [Fact]
    public void A_gradient_background_paints_behind_its_camera_on_its_layer()
    {
        using var world = new TestWorld();
        var o = world.Spawn("camera");
        var own = o.AddComponent<TumbleRun.Platform.Camera>();
        own.Depth = 3;
        // Kept out of the world and used only as a source of the default colours for the
        // comparison below.
        var g = new SceneObject("template").AddComponent<GradientBackground>();
        // Added after the camera and its depth are set, since both are read as this component
        // starts.
        o.AddComponent<GradientBackground>();        // created with its defaults: blue over white on layer 7
        Assert.Equal(CameraClear.DepthOnly, own.ClearFlags);
        // The camera's own view must leave out layer 7, or it would draw the plane a second time.
        Assert.False(own.Sees(7));
        var cam = world.Engine.Find("Gradient Cam")!.GetComponent<TumbleRun.Platform.Camera>()!;
        // The gradient camera lies one below its owner's depth, 3 - 1 = 2, so it is drawn first,
        // and its mask has the bit of layer 7 alone.
        Assert.Equal((2f, 1 << 7), (cam.Depth, cam.CullingMask));
        var plane = world.Engine.Find("Gradient Plane")!;
        Assert.Equal(7, plane.Layer);
        var mesh = plane.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(new Vector3(-100, 0.577f, 1), mesh.Vertices[0]);
        Assert.Equal([g.topColor, g.topColor, g.bottomColor, g.bottomColor], mesh.Colors);
        // Vertices 0 and 1 carry the top colour, 2 and 3 the bottom one; the two triangles share
        // the edge from 1 to 2 and so fill the quad.
        Assert.Equal([0, 1, 2, 1, 3, 2], mesh.Triangles);
        Assert.Equal(GradientBackground.ShaderName, plane.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader);
    }

    [Fact]
    public void A_gradient_layer_out_of_range_is_clamped()
    {
        using var world = new TestWorld();
        // Made outside the world so that the layer can be set to 40 before Add starts the
        // component; with Spawn it would have started with the default.
        var o = new SceneObject("camera");
        o.AddComponent<TumbleRun.Platform.Camera>();
        o.AddComponent<GradientBackground>().gradientLayer = 40;
        world.Scene.Add(o);
        // Layers are bits of a 32-bit culling mask, so 31 is the highest and 40 comes down to it.
        Assert.Equal(31, world.Engine.Find("Gradient Plane")!.Layer);
    }

    [Fact]
    public void A_course_template_carries_scenery_finish_mark_ground_and_camera_triggers()
    {
        // The two blocks differ in colliding only by "solid", and the camera zone leaves out its
        // angle and distance so that the defaults show.
        var course = CourseReader.Read("9.json", "9", """
            { "sky": { "top": [0, 0, 1], "bottom": [1, 1, 1] }, "fog": [0.5, 0.6, 0.7], "finish": [0, 1, 80],
              "pieces": [
                { "type": "platform", "position": [0, -0.5, 10], "rotation": [-10, 0, 0], "size": [6, 1, 20] },
                { "type": "block", "position": [4, 1, 20], "size": [1, 2, 1], "color": [1, 0, 0], "solid": true },
                { "type": "block", "position": [-4, 1, 20], "size": [1, 2, 1], "color": [1, 0, 0] },
                { "type": "camera", "id": "turn", "position": [0, 0, 30], "angle": -60, "height": 4, "distance": 11 },
                { "type": "camera_zone", "position": [0, 2, 50], "size": [8, 4, 6], "height": 3 } ] }
            """);
        var t = CourseBuilder.Build(course);
        Assert.Equal("9", t.Name);
        Assert.True(t.IsTemplate);
        var scenery = t.GetComponent<Level>()!;
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 1), scenery.fog_color);
        // The gradient runs upwards: position 1 gives the "top" colour of the sky.
        Assert.Equal(new Color(0, 0, 1, 1), scenery.gradient_bg.Evaluate(1f));
        Assert.Equal(new Vector3(0, 1, 80), t.Transform.Find("Finish")!.LocalPosition);

        // The camera zone has a box collider too, but as a trigger, so it is filtered out.
        var ground = t.GetComponentsInChildren<BoxCollider>().Where(b => !b.IsTrigger).ToList();
        Assert.Equal(2, ground.Count);                                    // the platform and the solid block
        // The indexes rely on the colliders coming in the order of the pieces in the JSON.
        Assert.Equal(("Ground", new Vector3(6, 1, 20)), (ground[0].SceneObject.Tag, ground[0].Size));
        // Euler angles read back from 0 to 360, so the tilt of -10 appears as 350.
        Assert.Equal(350f, ground[0].Transform.LocalEulerAngles.X, 2);
        Assert.Equal("Stuff", ground[1].SceneObject.Tag);

        var mark = t.Transform.Find("turn")!.SceneObject.GetComponent<CameraTrigger>()!;
        Assert.Equal((-60f, 4f, 11f), (mark.angle, mark.height, mark.distance));
        var zone = t.GetComponentInChildren<CameraTrigger2>(includeInactive: true)!;
        // Only the height of 3 comes from the JSON; -40 and 8 are the zone's defaults.
        Assert.Equal((-40f, 3f, 8f), (zone.angle, zone.height, zone.distance));
        Assert.True(zone.GetComponent<BoxCollider>()!.IsTrigger);
        // drawn geometry merged into one mesh, the background into another: it has the far towers
        // of both sides, for wide windows, even on a course that has no background of its own
        var meshes = t.GetComponentsInChildren<MeshRenderer>().ToDictionary(r => r.SceneObject.Name);
        Assert.Equal(["Background", "Scenery"], meshes.Keys.Order());
        var far = meshes["Background"].GetComponent<MeshFilter>()!.Mesh!.Bounds;
        Assert.True(far.Min.X < -CourseBuild.SideRows[0] && far.Max.X > CourseBuild.SideRows[0], $"the background spans x {far.Min.X}…{far.Max.X}");
        Assert.True(far.Max.Y < 0f, "the far towers rise above the path");
    }
}
