/*
 * Builds hazards into a headless test world, steps the physics and checks what the moving parts
 * did. The first test builds the whole test course and compares each moving body's pose with the
 * one it had before the first step. The other two build a single kind of piece directly and use a
 * loose crate as the probe. Each test owns its world, so nothing carries over between them.
 * Objects are placed before the world is stepped, and positions are read only after it.
 */
using TumbleRun.Course.Pieces;
using TumbleRun.Course;
using TumbleRun.State;
using TumbleRun.Tests.Platform;

namespace TumbleRun.Tests.Course.Pieces;

/// <summary>Every piece as a course builds it: wired, animated and moving, with nothing left dangling.</summary>
public sealed class HazardPrefabTests
{
    [Fact]
    public void Every_piece_of_the_test_course_runs_without_a_warning_and_its_moving_parts_move()
    {
        var course = CourseReader.ReadFile(Path.Combine(CourseFolder.Find(null)!, "test.json"));
        var kinds = course.Pieces.Select(p => p.Type).ToHashSet();
        // Fails when a hazard type is absent from test.json, since the checks below would then
        // pass without having run that hazard at all.
        Assert.Empty(CourseReader.PieceTypes.Where(t => CourseReader.NewPiece(t) is HazardPiece).Except(kinds));

        using var log = Log.Capture();
        using var w = new TestWorld();
        var root = new SceneObject("test");
        CoursePieces.Build(course, root.Transform);
        w.Scene.Add(root);
        var followers = root.GetComponentsInChildren<KinematicFollow>();
        // Kinematic bodies without a follower have no target pose to compare with, so they are
        // judged by their own rotation alone.
        var turned = root.GetComponentsInChildren<RigidBody>().Where(b => b.IsKinematic && b.GetComponent<KinematicFollow>() == null).ToList();
        var before = followers.Select(f => (f.Transform.Position, f.Transform.Rotation)).ToList();
        var turnedBefore = turned.Select(b => b.Transform.Rotation).ToList();
        var moved = new bool[followers.Count];
        for (int frame = 0; frame < 200; frame++)
        {
            w.Step();
            for (int i = 0; i < followers.Count; i++)
            {
                var (p, q) = before[i];
                var f = followers[i].Transform;
                // The flag latches, so a part that is back at its start on the last frame still
                // counts as moved. Abs is needed because q and -q are the same rotation. The dot
                // product is the cosine of half the angle, so 0.9999 stands for a turn of about
                // 1.6 degrees.
                moved[i] |= Vector3.Distance(p, f.Position) > 0.05f || MathF.Abs(Quaternion.Dot(q, f.Rotation)) < 0.9999f;
                // It follows its pose, a frame or two behind (a pusher snaps out at some 18 m/s).
                Assert.True(Vector3.Distance(followers[i].target!.Position, f.Position) < 1f, $"{f.Parent?.SceneObject.Name} lags its pose");
            }
        }

        Assert.Empty(log.Lines);
        for (int i = 0; i < followers.Count; i++)
            Assert.True(moved[i], $"{followers[i].SceneObject.Name} of {followers[i].Transform.Parent?.SceneObject.Name} stood still");
        // Without this the loop below could run zero times and pass.
        Assert.NotEmpty(turned);
        // Only the first and last rotations are compared, so a body that ends on a whole number of
        // turns after the 200 frames would read as still.
        for (int i = 0; i < turned.Count; i++)
            Assert.True(MathF.Abs(Quaternion.Dot(turnedBefore[i], turned[i].Transform.Rotation)) < 0.9999f, $"{turned[i].SceneObject.Name} did not turn");
    }

    [Fact]
    public void A_lift_starts_its_cycle_up_or_down_and_carries_what_stands_on_it()
    {
        using var w = new TestWorld();
        var up = ElevatorPiece.Build(new Vector3(4, 0.5f, 4), 3f, 1f, moveUp: true, phase: 0f);
        var down = ElevatorPiece.Build(new Vector3(4, 0.5f, 4), 3f, 1f, moveUp: false, phase: 0f);
        // Moved aside so that the two lifts, each 4 wide, do not overlap; the crate at x 0 then
        // meets only the up lift.
        down.Transform.Position = new Vector3(10, 0, 0);
        w.Scene.Add(up);
        w.Scene.Add(down);
        var crate = w.Spawn("Crate");
        crate.Transform.Position = new Vector3(0, 0.3f, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        crate.AddComponent<RigidBody>().Mass = 5f;
        // One step lets the animators enter their first state before its name is read.
        w.Step();
        Assert.Equal("up", up.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal("down", down.GetComponent<Animator>()!.CurrentStateName);
        float lift(SceneObject e) => e.Transform.Find("Lift")!.Position.Y;
        Assert.True(lift(down) > 2.9f, "the down lift starts at the top");
        w.Run(2.2f);
        // By now the two lifts have swapped ends, which shows that the phase 0 start differs only
        // in direction.
        Assert.True(lift(up) > 2.9f && lift(down) < 0.1f, $"halfway: up lift at {lift(up)}, down lift at {lift(down)}");
        // The crate began at 0.3, so passing 3 means it was carried up by more than 2.7.
        Assert.True(crate.Transform.Position.Y > 3f, $"the crate rode up to {crate.Transform.Position.Y}");
    }

    [Fact]
    public void A_saw_blade_is_solid_so_a_crate_dropped_on_it_rests_on_the_blade()
    {
        using var w = new TestWorld();
        w.Scene.Add(SawPiece.Build(0.9f, 1f, 0f, 0f));
        var crate = w.Spawn("Crate");
        crate.Transform.Position = new Vector3(0, 2f, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        crate.AddComponent<RigidBody>().Mass = 5f;
        // The height is read once, at the end, so the run has to be long enough for an unsupported
        // crate to drop well past 0.5.
        w.Run(1.5f);
        // nothing else is under it: with a blade made of a trigger alone it falls for ever
        Assert.True(crate.Transform.Position.Y > 0.5f, $"the crate fell to {crate.Transform.Position.Y}");
    }
}
