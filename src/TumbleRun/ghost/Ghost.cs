using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Ghosts;

using Finish = TumbleRun.Finish.Finish;

/// <summary>
/// The ghost of the best run on this course. It records the hero's body from the first tap to the
/// finish line, and when the course was finished before, replays the best run beside the runners
/// as a see-through figure that touches nothing. At the line the finish shows the best time and
/// this run's ("BEST 34.2 s · YOU 33.1 s", and "NEW BEST!"); a better run replaces the best in the
/// same save as the run's results. It draws no random number and moves no body, so a run plays the
/// same with or without it.
/// </summary>
public sealed class Ghost : GameComponent
{
    public const string ObjectName = "Ghost";

    /// <summary>Samples made room for when the scene is built (a run at 50 steps a second for two minutes and more).</summary>
    public const int SamplesAhead = 8192;

    public Run.CameraUI? ui;
    public Finish? finish;
    public WorldContainer? container;
    public HeroController? hero;
    public SceneObject? figure;
    public SceneObject? finishNote;
    public UIText? timesText;
    public SceneObject? newBest;
    public PlayerSettings? settings;

    private readonly List<Vector3> positions = new(SamplesAhead), rotations = new(SamplesAhead);
    private readonly List<float> times = new(SamplesAhead);
    private bool looked, recording = true, overflow;
    private string? course;
    private float clock;
    private int shown;

    /// <summary>The best run before this one (none: the course was not finished before, or its track is not whole).</summary>
    public GhostTrack? Best { get; private set; }

    /// <summary>The best run's figure runs beside the hero in this run.</summary>
    public bool Running => Best != null && !(settings?.HideGhosts ?? false);

    /// <summary>This run's time from the tap to the line, once crossed.</summary>
    public float? RunSeconds { get; private set; }

    /// <summary>This run beat the best (or was the course's first finish) and will be kept.</summary>
    public bool NewBest { get; private set; }

    protected override void OnUpdate()
    {
        if (!looked) LookUp();
        // the car points take the screen's top once the sequence is over
        if (finishNote is { ActiveSelf: true } && finish is { Done: true }) finishNote.SetActive(false);
        if (!recording || ui is not { RunStarted: true } || hero == null) return;
        if (CrossedAt() is { } seconds) Crossed(seconds);
        // a wasted run is not a finished one
        else if (hero.die && !hero.secondLife) recording = false;
    }

    private void LookUp()
    {
        if (container?.PlacedTemplate is not { } placed) return;
        looked = true;
        course = placed;
        if (PublicParam.Store is { } store) Best = GhostTrack.Load(store, placed);
        if (Running && figure != null)
        {
            figure.SetActive(true);
            Pose(0);
        }
    }

    private float? CrossedAt()
    {
        if (ui?.race is { } race) return race.PlayerOne is { Outcome: Couch.PlayerOutcome.Finished } p ? p.FinishSeconds : null;
        return finish?.HeroCrossedAt;
    }

    private void Crossed(float seconds)
    {
        recording = false;
        RunSeconds = seconds;
        bool better = Best == null || seconds < Best.Seconds;
        if (timesText != null)
            timesText.Text = Best is { } b ? $"BEST {GhostTrack.TimeText(b.Seconds)} · YOU {GhostTrack.TimeText(seconds)}" : $"YOU {GhostTrack.TimeText(seconds)}";
        newBest?.SetActive(better);
        finishNote?.SetActive(true);
        if (!better || overflow || course == null) return;
        // the recording has ended: its lists become the track as they are, with no copy made at the line
        var track = new GhostTrack(positions, rotations, times, seconds);
        if (!track.IsWhole()) return;
        NewBest = true;
        string key = course;
        PublicParam.WithRunEnd(store => track.Write(store, key));
    }

    protected override void OnPhysicsStep()
    {
        if (ui is not { RunStarted: true }) return;
        if (recording && hero?.bodyHeroGa is { } body)
        {
            if (positions.Count < GhostTrack.MaxSamples)
            {
                positions.Add(body.Transform.Position);
                rotations.Add(body.Transform.EulerAngles);
                times.Add(clock);
            }
            else overflow = true;
        }
        if (figure is { ActiveSelf: true } && Best is { } best)
        {
            while (shown + 1 < best.Count && best.Times[shown + 1] <= clock) shown++;
            if (shown + 1 >= best.Count) figure.SetActive(false); // the best run is over the line
            else Pose(shown);
        }
        clock += Time.FixedDeltaTime;
    }

    private void Pose(int i)
    {
        if (figure == null || Best is not { } best) return;
        figure.Transform.Position = best.Positions[i];
        figure.Transform.EulerAngles = best.Rotations[i];
    }
}
