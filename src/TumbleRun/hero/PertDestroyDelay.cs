using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>Removes a knocked-off piece one second after it comes off.</summary>
public sealed class PertDestroyDelay : Component
{
    public bool destroy = true;

    protected override void OnStart() => Invoke(nameof(DestroyPart), 1f);

    public void DestroyPart()
    {
        if (destroy) Destroy(SceneObject);
        else SceneObject.SetActive(false);
    }
}
