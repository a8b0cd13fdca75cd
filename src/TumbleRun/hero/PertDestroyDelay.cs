using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>Removes a knocked-off piece one second after it comes off.</summary>
public sealed class PertDestroyDelay : GameComponent
{
    public bool destroy = true;

    // Bound once, so that starting the timer in play makes no garbage.
    private readonly Action destroyPart;

    public PertDestroyDelay() => destroyPart = DestroyPart;

    protected override void OnStart() => Invoke(destroyPart, nameof(DestroyPart), 1f);

    public void DestroyPart()
    {
        if (destroy) Destroy(SceneObject);
        else SceneObject.SetActive(false);
    }
}
