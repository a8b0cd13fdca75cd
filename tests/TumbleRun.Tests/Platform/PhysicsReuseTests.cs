namespace TumbleRun.Tests.Platform;

/// <summary>
/// Bodies and shapes are taken again instead of made anew (a body switched off waits parked, a
/// static collider keeps its body, a gone collider's body serves the next): what is taken again
/// must play exactly as a new one would, with nothing of its last use left in it.
/// </summary>
public sealed class PhysicsReuseTests
{
    private static SceneObject Box(Engine e, string name, Vector3 position, Vector3 size, float mass = 0f)
    {
        var o = new SceneObject(name, e.ActiveScene);
        o.Transform.Position = position;
        if (mass > 0f) o.AddComponent<RigidBody>().Mass = mass;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    private static SceneObject Ground(Engine e) => Box(e, "Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    private static readonly Vector3 DropFrom = new(0.3f, 2f, -0.2f);

    // A crate let fall on the ground, tipped so that it lands on an edge and tumbles: its heights
    // and turns frame by frame.
    private static List<(Vector3, Quaternion)> Fall(TestWorld w, SceneObject crate)
    {
        crate.Transform.Position = DropFrom;
        crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.7f, 0.2f);
        var track = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            track.Add((crate.Transform.Position, crate.Transform.Rotation));
        }
        return track;
    }

    private static List<(Vector3, Quaternion)> Fresh()
    {
        using var w = new TestWorld();
        Ground(w.Engine);
        // as many frames go by as in the first use below, so the clock stands where it stands there
        w.Run(1f);
        w.Step(3 + 5);
        return Fall(w, Box(w.Engine, "Crate", DropFrom, Vector3.One, mass: 4f));
    }

    private static List<(Vector3, Quaternion)> Reused(string how)
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var ground = Ground(e);
        var crate = Box(e, "Crate", new Vector3(2f, 0.5f, 1f), Vector3.One, mass: 4f);
        var rb = crate.GetComponent<RigidBody>()!;
        // a first use: resting on the ground, then knocked sideways and spinning
        w.Run(1f);
        rb.Velocity = new Vector3(5f, 3f, -2f);
        rb.AngularVelocity = new Vector3(4f, -6f, 2f);
        w.Step(3);
        switch (how)
        {
            case "body switched off and on":
                crate.SetActive(false);
                w.Step(5);
                crate.Transform.Position = DropFrom;
                crate.SetActive(true);
                return Fall(w, crate);
            case "ground switched off and on":
                e.DestroyImmediate(crate);
                ground.GetComponent<BoxCollider>()!.Enabled = false;
                w.Step(5);
                ground.GetComponent<BoxCollider>()!.Enabled = true;
                return Fall(w, Box(e, "Crate", DropFrom, Vector3.One, mass: 4f));
            default: // the ground and the crate gone, as a reload takes a scene's objects, and made again
                e.DestroyImmediate(crate);
                e.DestroyImmediate(ground);
                w.Step(5);
                Ground(e);
                return Fall(w, Box(e, "Crate", DropFrom, Vector3.One, mass: 4f));
        }
    }

    [Theory]
    [InlineData("body switched off and on")]
    [InlineData("ground switched off and on")]
    [InlineData("ground and crate made again")]
    public void Taken_again_a_body_or_a_static_body_plays_as_a_new_one(string how)
    {
        var fresh = Fresh();
        var reused = Reused(how);
        // it fell, landed and tumbled: the comparison is over real contact
        Assert.InRange(fresh[^1].Item1.Y, 0.4f, 0.9f);
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(fresh[i] == reused[i], $"{how}: frame {i}: {reused[i]} instead of {fresh[i]}");
    }
}
