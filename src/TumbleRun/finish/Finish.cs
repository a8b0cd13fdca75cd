using TumbleRun.Platform;

namespace TumbleRun.Finish;

/// <summary>
/// The finish-line object of the play scene. MINIMAL FOR NOW: it holds only what the run
/// controller and the loader use (the run clock it starts at the tap, the power hand-over); the
/// finish sequence itself (places, robot arm, car launch) is written with the finish line.
/// </summary>
public sealed class Finish : Component
{
    public const string ObjectName = "Finish";

    /// <summary>The run clock is running; set by the run controller at the tap, never cleared.</summary>
    public bool startTimer;

    /// <summary>The hero has finished.</summary>
    public bool heroFinish;

    private float levelTime;

    /// <summary>Seconds of the run so far (game time: slow motion slows it).</summary>
    public float LevelTime => levelTime;

    protected override void OnUpdate()
    {
        if (startTimer) levelTime += Time.DeltaTime;
    }

    /// <summary>The launch power chosen on the power meter.</summary>
    public void GarGo(float powerGo) { }
}
