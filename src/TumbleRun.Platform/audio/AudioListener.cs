namespace TumbleRun.Platform;

/// <summary>The listening point: sound is heard from this object's position while it is enabled.</summary>
public sealed class AudioListener : Component
{
    [RuntimeState] private AudioSystem? system;

    protected override void OnEnabled()
    {
        system = Engine.Audio;
        system.AddListener(this);
    }

    protected override void OnDisabled()
    {
        system?.RemoveListener(this);
        system = null;
    }
}
