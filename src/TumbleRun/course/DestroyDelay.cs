using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>Removes its object a while after it first comes alive (shards, spent effects).</summary>
public sealed class DestroyDelay : Component
{
    public float delay = 1f;

    protected override void OnCreated() => Invoke(nameof(DestroyObject), delay);

    public void DestroyObject() => Destroy(SceneObject);
}
