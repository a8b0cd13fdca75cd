using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>Removes its object a while after it first comes alive (shards, spent effects).</summary>
public sealed class DestroyDelay : Component
{
    public float delay = 1f;

    // A timed destroy, not a call by name: a shard coming alive in play then makes no garbage.
    protected override void OnCreated() => Destroy(SceneObject, delay);

    public void DestroyObject() => Destroy(SceneObject);
}
