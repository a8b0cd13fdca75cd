using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>Removes its object a while after it first comes alive (shards, spent effects).</summary>
public sealed class DestroyDelay : GameComponent
{
    public float delay = 1f;

    // Bound once, so that a shard coming alive in play makes no garbage.
    private readonly Action destroyObject;

    public DestroyDelay() => destroyObject = DestroyObject;

    protected override void OnCreated() => Invoke(destroyObject, nameof(DestroyObject), delay);

    public void DestroyObject() => Destroy(SceneObject);
}
