using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Course;

/// <summary>A piece's ambient loop (a saw's whine, a laser's hum): on with sound effects, off without.</summary>
public sealed class FxAutoplay : Component
{
    public AudioSource? _audioSource;

    protected override void OnStart()
    {
        if (_audioSource == null) return;
        if (!PublicParam.fx_on)
        {
            _audioSource.Stop();
            return;
        }
        _audioSource.Loop = true;
        _audioSource.Play();
    }
}
