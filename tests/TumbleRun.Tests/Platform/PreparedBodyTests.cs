using System.Numerics;

namespace TumbleRun.Tests.Platform;

/// <summary>A body made ahead and switched on later moves exactly as one made at that moment.</summary>
public sealed class PreparedBodyTests
{
    // The piece hangs turned off a turned parent; the parent turns and moves before the piece comes
    // alive, so a shape made ahead must be set to the new pose.
    private static (List<(Vector3 p, Quaternion q)> path, bool asleep, int stepped) Fly(bool prepared, Vector3 center, Vector3 scale)
    {
        using var w = new TestWorld();
        var ground = w.Spawn("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);

        var holder = w.Spawn("Holder");
        holder.Transform.Position = new Vector3(1, 3, 0);
        holder.Transform.EulerAngles = new Vector3(10, 35, 0);
        var piece = new SceneObject("Piece");
        piece.Transform.SetParent(holder.Transform, false);
        piece.Transform.LocalPosition = new Vector3(0.3f, 0.1f, -0.2f);
        piece.Transform.LocalEulerAngles = new Vector3(0, 0, 25);
        piece.Transform.LocalScale = scale;
        piece.SetActive(false);
        var box = piece.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = new Vector3(0.5f, 0.3f, 0.4f);
        var rb = piece.AddComponent<RigidBody>();
        rb.Mass = 2f;
        rb.Velocity = new Vector3(1, 3, 0);
        rb.AngularVelocity = new Vector3(0, 2, 1);
        if (prepared) rb.Prepare();

        w.Step(10);
        // Bodies the library integrates while the piece waits: one made ahead is not among them.
        int stepped = w.Engine.Physics.Jitter.RigidBodies.ActiveCount;
        holder.Transform.Position = new Vector3(-1, 2.5f, 0.5f);
        holder.Transform.EulerAngles = new Vector3(0, -60, 15);
        piece.SetActive(true);
        bool asleep = rb.IsSleeping;
        var path = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            path.Add((rb.Position, rb.Rotation));
        }
        return (path, asleep, stepped);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]        // a plain box on the body's own object
    [InlineData(0.2f, -0.1f, 0.05f, 1f)] // a box off its object's centre
    [InlineData(0.2f, -0.1f, 0.05f, 1.5f)] // and scaled
    public void Flies_as_a_body_made_when_it_was_switched_on(float cx, float cy, float cz, float scale)
    {
        var center = new Vector3(cx, cy, cz);
        var (fresh, freshAsleep, freshStepped) = Fly(prepared: false, center, new Vector3(scale));
        var (made, madeAsleep, madeStepped) = Fly(prepared: true, center, new Vector3(scale));
        Assert.Equal(freshStepped, madeStepped);
        Assert.True(fresh[^1].p.Y < fresh[0].p.Y, "the piece fell");
        Assert.False(freshAsleep);
        Assert.False(madeAsleep); // awake at once, as a new body is
        Assert.Equal(fresh, made);
    }

    // A loose part that is never knocked off: its body, made ahead, asleep in the library's world,
    // held the part's whole tree (and the hero above it) for as long as the process lived.
    [Theory]
    [InlineData(false)] // its object never came alive
    [InlineData(true)]  // its object came alive switched off, then went with its parent
    public void A_body_made_ahead_and_never_switched_on_leaves_the_world_with_its_object(bool cameAlive)
    {
        using var w = new TestWorld();
        var holder = w.Spawn("Holder");
        w.Step();
        int before = w.Engine.Physics.Jitter.RigidBodies.Count;
        var part = new SceneObject("Part");
        part.SetActive(false);
        part.Transform.SetParent(holder.Transform, false);
        part.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        var rb = part.AddComponent<RigidBody>();
        if (cameAlive) { part.SetActive(true); part.SetActive(false); }
        rb.Prepare();
        w.Step();
        Assert.Equal(before + 1, w.Engine.Physics.Jitter.RigidBodies.Count);
        w.Engine.Destroy(holder);
        w.Step();
        Assert.Equal(before, w.Engine.Physics.Jitter.RigidBodies.Count);
    }
}
