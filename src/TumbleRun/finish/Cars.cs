/*
 * Builds the low-poly car models out of coloured primitives and hands them out as ready templates.
 * The first read of the template list runs every builder once; a builder adds its pieces to a
 * Shapes collector, calls the shared wheel and lamp helpers, and bakes the result into a single
 * mesh that is then wrapped in a named scene object. Positions are metres from the collider's
 * centre, so the shared ground height ties the wheels to the collider's height. Position in the
 * list is a car's identity, so names and builders have to stay in step.
 */
using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Finish;

/// <summary>
/// The six cars a player drives and collects, in the order of the game state's car lists. Each is
/// a template (one mesh, made once per process) that the finish copies into the car and onto the
/// pedestal. A model's origin is the centre of the car's collider (<see cref="ColliderSize"/>),
/// front towards +z, tyres touching y = −0.5.
/// </summary>
public static class Cars
{
    /// <summary>
    /// Half the height is what FinishArea adds to the ground level to place a car: −0.02 + 0.5 =
    /// 0.48, which brings tyres modelled at −0.5 back to −0.02, the ground's top. Change Y and
    /// Ground must change with it. The box is the same for all models, even where one is larger, as
    /// Stomper is.
    /// </summary>
    public static readonly Vector3 ColliderSize = new(1.9f, 1f, 3.9f);

    /// <summary>
    /// Paired by index with the mesh list in MakeTemplates. Add a car at the same index in both; a
    /// mesh without a name would throw an index error when the templates are first read.
    /// </summary>
    public static readonly string[] Names = ["Pebble", "Hauler", "Dart", "Loaf", "Stomper", "Wedge"];

    /// <summary>
    /// Lazy runs the factory on first access, under a lock, and keeps the one array. An exception
    /// from a builder is kept too and thrown again on later reads. Callers receive the array
    /// itself, so writing to an element would change it for everyone.
    /// </summary>
    private static readonly Lazy<SceneObject[]> templates = new(MakeTemplates);

    /// <summary>The car templates, shared by every scene (never placed in one themselves).</summary>
    public static SceneObject[] Templates => templates.Value;

    private static SceneObject[] MakeTemplates()
    {
        // This order decides which model an index means.
        var meshes = new[] { Pebble(), Hauler(), Dart(), Loaf(), Stomper(), Wedge() };
        var list = new SceneObject[meshes.Length];
        for (int i = 0; i < meshes.Length; i++) list[i] = Shapes.Show("Car " + Names[i], meshes[i]);
        return list;
    }

    /// <summary>
    /// Minus half of ColliderSize.Y, written out because a constant can't be computed from a
    /// readonly field.
    /// </summary>
    private const float Ground = -0.5f;

    private static void FourWheels(Shapes s, float radius, float width, float x, float front, float back, Color rim)
    {
        // Lifting the centre by the radius keeps the tyre's lowest point on the ground whatever
        // its size: 0.33 gives −0.17, 0.62 gives 0.12.
        float y = Ground + radius;
        // The ±1 argument follows the sign of x, telling the left wheel from the right.
        s.Wheel(radius, width, new Vector3(-x, y, front), -1, rim);
        s.Wheel(radius, width, new Vector3(x, y, front), 1, rim);
        s.Wheel(radius, width, new Vector3(-x, y, back), -1, rim);
        s.Wheel(radius, width, new Vector3(x, y, back), 1, rim);
    }

    private static void Lamps(Shapes s, float x, float y, float front, float back, Vector3 size)
    {
        // Front and back are z of the lamps' centres. Callers put them about 0.01 beyond the
        // body's end, so a lamp 0.04 deep is half sunk and still shows.
        s.Box(size, Palette.Lamp, new Vector3(-x, y, front));
        s.Box(size, Palette.Lamp, new Vector3(x, y, front));
        s.Box(size, Palette.Tail, new Vector3(-x, y, back));
        s.Box(size, Palette.Tail, new Vector3(x, y, back));
    }

    /// <summary>A round little hatchback, sunny yellow.</summary>
    private static Mesh Pebble()
    {
        var body = new Color(1f, 0.8f, 0.15f, 1f);
        var s = new Shapes();
        s.Box(new(1.8f, 0.55f, 3.4f), body, new(0, -0.04f, 0));
        s.Box(new(1.7f, 0.16f, 3.5f), Palette.Black, new(0, -0.28f, 0));
        s.Box(new(1.6f, 0.46f, 1.9f), Palette.Glass, new(0, 0.45f, -0.25f));
        // The roof's underside (0.67) dips just below the top of the glass (0.68), which leaves no
        // gap.
        s.Box(new(1.66f, 0.1f, 1.95f), body, new(0, 0.72f, -0.27f));
        // Four corner pillars. At x = ±0.79 and 0.08 wide they reach 0.83, standing 0.03 out from
        // the glass sides at 0.8.
        foreach (float z in new[] { 0.66f, -1.2f })
            foreach (float x in new[] { -0.79f, 0.79f })
                s.Box(new(0.08f, 0.46f, 0.12f), body, new(x, 0.45f, z));
        s.Box(new(1.5f, 0.12f, 0.6f), body, new(0, 0.28f, 1.2f), new(-8, 0, 0));
        Lamps(s, 0.6f, 0.05f, 1.71f, -1.71f, new(0.32f, 0.16f, 0.04f));
        s.Box(new(0.9f, 0.1f, 0.04f), Palette.Black, new(0, -0.08f, 1.72f));
        FourWheels(s, 0.33f, 0.28f, 0.84f, 1.12f, -1.12f, Palette.White);
        return s.Build("car Pebble");
    }

    /// <summary>A pickup with a raised bed, cherry red.</summary>
    private static Mesh Hauler()
    {
        var body = new Color(0.85f, 0.13f, 0.16f, 1f);
        var trim = new Color(0.95f, 0.92f, 0.86f, 1f);
        var s = new Shapes();
        s.Box(new(1.9f, 0.6f, 3.9f), body, new(0, 0.02f, 0));
        // Only 0.02 larger than the body in width and length, so the trim stands 0.01 proud
        // instead of sharing the body's faces.
        s.Box(new(1.92f, 0.08f, 3.92f), trim, new(0, 0.24f, 0));
        s.Box(new(1.8f, 0.55f, 1.45f), Palette.Glass, new(0, 0.6f, 0.45f));
        s.Box(new(1.84f, 0.1f, 1.5f), body, new(0, 0.9f, 0.45f));
        foreach (float z in new[] { 1.16f, -0.26f })
            foreach (float x in new[] { -0.88f, 0.88f })
                s.Box(new(0.08f, 0.55f, 0.12f), body, new(x, 0.6f, z));
        // the bed: floor, sides and tailgate
        s.Box(new(1.7f, 0.06f, 1.8f), Palette.Steel, new(0, 0.34f, -1.03f));
        s.Box(new(0.1f, 0.36f, 1.8f), body, new(-0.9f, 0.5f, -1.03f));
        s.Box(new(0.1f, 0.36f, 1.8f), body, new(0.9f, 0.5f, -1.03f));
        // Spans z −1.95 to −1.85: flush with the body's rear end and covering the end of the bed
        // floor at −1.93.
        s.Box(new(1.9f, 0.36f, 0.1f), body, new(0, 0.5f, -1.9f));
        s.Box(new(1.2f, 0.1f, 0.22f), Palette.Black, new(0, 1.0f, 0.5f));
        // Steps of 0.28 from −0.42 centre the four lamps on the bar: −0.42, −0.14, 0.14, 0.42.
        for (int i = 0; i < 4; i++) s.Box(new(0.16f, 0.08f, 0.06f), Palette.Lamp, new(-0.42f + i * 0.28f, 1.06f, 0.6f));
        s.Box(new(1.6f, 0.3f, 0.06f), Palette.Chrome, new(0, -0.08f, 1.97f));
        Lamps(s, 0.68f, 0.14f, 1.96f, -1.96f, new(0.3f, 0.18f, 0.04f));
        FourWheels(s, 0.38f, 0.32f, 0.88f, 1.25f, -1.2f, Palette.Steel);
        return s.Build("car Hauler");
    }

    /// <summary>A low open roadster with a rear wing and twin stripes, electric blue.</summary>
    private static Mesh Dart()
    {
        var body = new Color(0.12f, 0.42f, 0.95f, 1f);
        var s = new Shapes();
        s.Box(new(1.85f, 0.42f, 3.9f), body, new(0, -0.1f, 0));
        s.Box(new(1.7f, 0.18f, 1.5f), body, new(0, 0.16f, 1.15f), new(-5, 0, 0));
        s.Box(new(0.16f, 0.02f, 3.92f), Palette.White, new(-0.2f, 0.12f, 0));
        s.Box(new(0.16f, 0.02f, 3.92f), Palette.White, new(0.2f, 0.12f, 0));
        s.Box(new(1.5f, 0.3f, 0.06f), Palette.Glass, new(0, 0.3f, 0.35f), new(-30, 0, 0));
        s.Box(new(0.5f, 0.5f, 0.5f), Palette.Black, new(-0.4f, 0.2f, -0.35f));
        s.Box(new(0.5f, 0.5f, 0.5f), Palette.Black, new(0.4f, 0.2f, -0.35f));
        // The 90° roll about z lays the upright capsule across the car as a roll bar behind the
        // seats.
        s.Capsule(0.05f, 1.5f, Palette.Chrome, new(0, 0.52f, -0.7f), new(0, 0, 90));
        // The posts run from the body's top (0.11) to 0.53, ending inside the wing, whose
        // underside is near 0.52.
        s.Box(new(0.08f, 0.42f, 0.08f), Palette.Black, new(-0.6f, 0.32f, -1.75f));
        s.Box(new(0.08f, 0.42f, 0.08f), Palette.Black, new(0.6f, 0.32f, -1.75f));
        s.Box(new(1.8f, 0.06f, 0.42f), Palette.Black, new(0, 0.55f, -1.8f), new(8, 0, 0));
        Lamps(s, 0.66f, -0.02f, 1.96f, -1.96f, new(0.36f, 0.1f, 0.04f));
        FourWheels(s, 0.32f, 0.3f, 0.86f, 1.2f, -1.2f, Palette.Chrome);
        return s.Build("car Dart");
    }

    /// <summary>A tall two-tone delivery van, mint under cream.</summary>
    private static Mesh Loaf()
    {
        var lower = new Color(0.35f, 0.82f, 0.66f, 1f);
        var upper = new Color(0.98f, 0.93f, 0.8f, 1f);
        var s = new Shapes();
        s.Box(new(1.9f, 0.7f, 3.8f), lower, new(0, 0.05f, 0));
        // Rests exactly on the lower half, both meeting at y = 0.40. The backs are flush at z =
        // −1.9, while the front stops at 1.6 and leaves a 0.3 bonnet.
        s.Box(new(1.9f, 0.72f, 3.5f), upper, new(0, 0.76f, -0.15f));
        s.Box(new(1.7f, 0.5f, 0.05f), Palette.Glass, new(0, 0.76f, 1.62f));
        foreach (float x in new[] { -0.96f, 0.96f })
        {
            s.Box(new(0.04f, 0.4f, 0.8f), Palette.Glass, new(x, 0.8f, 0.95f));
            s.Box(new(0.04f, 0.36f, 1.6f), Palette.Glass, new(x, 0.82f, -0.7f));
        }
        s.Box(new(1.94f, 0.08f, 3.84f), Palette.Black, new(0, -0.32f, 0));
        // Lamps isn't used here because it takes one box size for front and rear, and this van has
        // round headlights, turned 90° about x to face forwards.
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            s.Cylinder(0.16f, 0.05f, Palette.Lamp, new(x, 0.22f, 1.92f), new(90, 0, 0), 14);
            s.Box(new(0.22f, 0.3f, 0.04f), Palette.Tail, new(x, 0.3f, -1.92f));
        }
        s.Box(new(0.9f, 0.5f, 0.04f), Palette.Steel, new(0, 0.55f, -1.92f));
        FourWheels(s, 0.34f, 0.28f, 0.86f, 1.22f, -1.22f, Palette.White);
        return s.Build("car Loaf");
    }

    /// <summary>A monster truck on giant tyres, violet with chrome stacks.</summary>
    private static Mesh Stomper()
    {
        var body = new Color(0.55f, 0.25f, 0.9f, 1f);
        var s = new Shapes();
        s.Box(new(1.2f, 0.25f, 3.2f), Palette.Black, new(0, 0.15f, 0));
        // The axles' z and height repeat the wheels': ±1.3, and 0.12 = −0.5 + the 0.62 radius.
        // Change them together with the FourWheels call below.
        foreach (float z in new[] { 1.3f, -1.3f })
            s.Capsule(0.08f, 2.1f, Palette.Steel, new(0, 0.12f, z), new(0, 0, 90));
        s.Box(new(1.8f, 0.5f, 3.4f), body, new(0, 0.6f, 0));
        s.Box(new(1.6f, 0.55f, 1.5f), Palette.DarkGlass, new(0, 1.12f, -0.25f));
        s.Box(new(1.66f, 0.1f, 1.56f), body, new(0, 1.43f, -0.25f));
        s.Box(new(1.82f, 0.12f, 0.9f), new Color(1f, 0.6f, 0.1f, 1f), new(0, 0.7f, 1.2f));
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            s.Cylinder(0.07f, 0.9f, Palette.Chrome, new(x, 1.35f, -1.2f));
            s.Box(new(0.3f, 0.14f, 0.04f), Palette.Lamp, new(x, 0.62f, 1.71f));
            s.Box(new(0.3f, 0.14f, 0.04f), Palette.Tail, new(x, 0.62f, -1.71f));
        }
        // The tyres reach x = 1.12 + 0.26 = 1.38, well outside the collider's 0.95.
        FourWheels(s, 0.62f, 0.52f, 1.12f, 1.3f, -1.3f, new Color(1f, 0.75f, 0.1f, 1f));
        return s.Build("car Stomper");
    }

    /// <summary>A wedge-nosed racer with fins and glowing strips, orange over black.</summary>
    private static Mesh Wedge()
    {
        var body = new Color(1f, 0.45f, 0.08f, 1f);
        var glow = new Color(0.4f, 0.95f, 1f, 1f);
        var s = new Shapes();
        s.Box(new(1.9f, 0.22f, 3.9f), Palette.Black, new(0, -0.2f, 0));
        // the wedge rises towards the rear
        s.Wedge(new(1.8f, 0.6f, 3.6f), body, new(0, 0.2f, 0), new(0, 180, 0));
        s.Sphere(0.5f, Palette.DarkGlass, new(0, 0.3f, -0.25f), new Vector3(1.1f, 0.7f, 2.2f));
        foreach (float x in new[] { -0.92f, 0.92f })
        {
            s.Box(new(0.04f, 0.06f, 3.5f), glow, new(x, -0.05f, 0));
            // The fins reuse the strips' x, scaled to about ±0.64, so they stand inboard on the
            // high rear of the wedge.
            s.Box(new(0.06f, 0.45f, 0.7f), Palette.Black, new(x * 0.7f, 0.65f, -1.55f), new(-15, 0, 0));
        }
        s.Box(new(1.6f, 0.05f, 0.04f), glow, new(0, -0.05f, 1.96f));
        // Centred just behind the wedge's rear face at z = −1.8, and below its top edge at y =
        // 0.5.
        s.Box(new(1.6f, 0.1f, 0.04f), Palette.Tail, new(0, 0.42f, -1.81f));
        FourWheels(s, 0.3f, 0.3f, 0.88f, 1.2f, -1.25f, Palette.Black);
        return s.Build("car Wedge");
    }
}
