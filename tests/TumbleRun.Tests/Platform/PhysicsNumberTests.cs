namespace TumbleRun.Tests.Platform;

/// <summary>
/// The physics library numbers what it makes from one count for the whole process and orders its
/// work by those numbers: each world must number as it would alone, whatever other worlds of the
/// process make before it or beside it on another thread.
/// </summary>
public sealed class PhysicsNumberTests
{
    // crates switched on a few at a frame, the ground made ahead and taken at once: the numbers of
    // their bodies and shapes, in the order made
    private static List<ulong> Numbers(Barrier? together = null)
    {
        using var w = new TestWorld();
        together?.SignalAndWait();
        var made = new List<SceneObject>();
        for (int i = 0; i < 120; i++)
        {
            var o = w.Spawn("crate " + i);
            o.Transform.Position = new Vector3(i % 6, 1 + i / 6, 0);
            o.AddComponent<RigidBody>().Mass = 1f;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            made.Add(o);
            if (i % 8 == 0) w.Step();
        }
        w.Step();
        var numbers = new List<ulong>();
        foreach (var o in made)
        {
            var body = o.GetComponent<RigidBody>()!.Body!;
            numbers.Add(body.RigidBodyId);
            foreach (var shape in body.Shapes) numbers.Add(shape.ShapeId);
        }
        return numbers;
    }

    [Fact]
    public async Task A_world_numbers_alike_after_another_and_beside_one_on_another_thread()
    {
        var alone = Numbers();
        Assert.Equal(alone, Numbers());

        using var together = new Barrier(2);
        var a = Task.Factory.StartNew(() => Numbers(together), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Numbers(together), TaskCreationOptions.LongRunning);
        var both = await Task.WhenAll(a, b);
        Assert.Equal(alone, both[0]);
        Assert.Equal(alone, both[1]);
    }
}
