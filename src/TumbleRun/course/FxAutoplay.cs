using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Course;

/// <summary>
/// A piece's ambient loop (a saw's whine, a laser's hum): on with sound effects, off without,
/// and it follows the sound toggle during the run too.
/// </summary>
public sealed class FxAutoplay : GameComponent
{
    public AudioSource? _audioSource;
    [RuntimeState] private bool playing;

    protected override void OnStart() => Follow();

    protected override void OnUpdate()
    {
        if (playing != PublicParam.fx_on) Follow();
    }

    private void Follow()
    {
        playing = PublicParam.fx_on;
        if (_audioSource == null) return;
        if (!playing)
        {
            _audioSource.Stop();
            return;
        }
        _audioSource.Loop = true;
        _audioSource.Play();
    }
}
