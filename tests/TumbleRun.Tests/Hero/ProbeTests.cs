/*
 * Prints how the bare dummy frame flies under chosen impulses and asserts nothing, so it serves
 * for trying out push strengths. It drives the torso body directly, without a hero controller: the
 * frame settles, then gets eight equal pushes with 150 steps after each. Local functions read the
 * bodies after every step for the centre of mass and the widest joint gap.
 */
using TumbleRun.Content;
using TumbleRun.Hero;
using TumbleRun.Tests.Platform;
using Xunit.Abstractions;

namespace TumbleRun.Tests.Hero;

public sealed class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var w = new TestWorld();
        var ground = w.Spawn("Ground");
        ground.Tag = "Ground";
        ground.Transform.Position = new Vector3(0, -0.5f, 50);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 120);
        var f = DummyFrame.Build("Hero", "HeroBody", "Hero", "HeroPart");
        w.Scene.Add(f.Root);
        // The upward, forward and turning impulses come from environment variables, with defaults
        // when unset; text that is no number throws and fails the test.
        float up = float.Parse(Environment.GetEnvironmentVariable("UP") ?? "300");
        float fr = float.Parse(Environment.GetEnvironmentVariable("FR") ?? "220");
        float tq = float.Parse(Environment.GetEnvironmentVariable("TQ") ?? "20");
        float maxSep = 0;
        void Track()
        {
            foreach (var spec in DummyFrame.Bones)
            {
                var child = f.SlotBodies[spec.Slot];
                var parent = f.SlotBodies[spec.ParentSlot];
                var a = child.Transform.TransformPoint(spec.Pivot - spec.Centre);
                var b = parent.Transform.TransformPoint(spec.Pivot - DummyFrame.CentreOf(spec.ParentSlot));
                // The maximum is never reset, so the figure printed for a hop covers settling and
                // all earlier hops too.
                maxSep = MathF.Max(maxSep, Vector3.Distance(a, b));
            }
        }
        Vector3 Com()
        {
            Vector3 s = default; float m = 0;
            foreach (var b in f.SlotBodies) { s += b.Position * b.Mass; m += b.Mass; }
            return s / m;
        }
        for (int i = 0; i < 90; i++) { w.Step(); Track(); }
        output.WriteLine($"settled torso {f.BodyRigidBody.Position} com {Com()} sep {maxSep:0.000}");
        for (int hop = 0; hop < 8; hop++)
        {
            var c0 = Com();
            // Only the torso is pushed; the limbs follow through their joints.
            f.BodyRigidBody.AddImpulse(new Vector3(0, up, fr));
            f.BodyRigidBody.AddAngularImpulse(new Vector3(tq, 0, 0));
            float maxY = 0; float maxV = 0; float rot = 0;
            // Turning is summed as radians at sixty steps a second, then multiplied by 57.3 for
            // degrees when printed.
            for (int i = 0; i < 150; i++) { w.Step(); Track(); maxY = MathF.Max(maxY, Com().Y - c0.Y); maxV = MathF.Max(maxV, f.BodyRigidBody.Velocity.Length()); rot += f.BodyRigidBody.AngularVelocity.X / 60f; }
            var c1 = Com();
            output.WriteLine($"hop {hop}: dz {c1.Z - c0.Z:0.00} dx {c1.X - c0.X:0.00} peak {maxY:0.00} vmax {maxV:0.0} torso y {f.BodyRigidBody.Position.Y:0.00} up {f.Body.Transform.Up} turn {rot * 57.3f:0} sep {maxSep:0.000} v {f.BodyRigidBody.Velocity.Length():0.00}");
        }
    }
}
