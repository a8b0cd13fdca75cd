using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>One runner on the race progress bar and the marker that stands for it.</summary>
public sealed class Players_array
{
    public SceneObject? Player;
    public SceneObject? Target_UI;
}

/// <summary>
/// The race progress bar: a fill that follows the first runner and a marker per runner that
/// slides between two end points. Two seconds after its start it measures the course from where
/// the hero stands to the finish, then refreshes five times a second until it is hidden.
/// </summary>
public sealed class Indicator_walk : GameComponent
{
    public const float RefreshSeconds = 0.2f;
    public const float MeasureDelay = 2f;

    public Image? Path_scale;
    public Players_array[] Players_array_ = [];
    public float Start_position_Z;
    public float End_position_Z = 10f;
    public SceneObject? Start_UI_position;
    public SceneObject? End_UI_position;
    public SceneObject? Hero;
    public SceneObject? Finish;
    public bool Active_bool = true;

    protected override void OnStart() => Invoke(nameof(SetFinish), MeasureDelay);

    protected override void OnDisabled() => CancelInvoke(nameof(SetFinish));

    public void SetFinish()
    {
        if (Hero != null) Start_position_Z = Hero.Transform.Position.Z;
        if (Finish != null) End_position_Z = Finish.Transform.Position.Z;
        StartRoutine(nameof(Refresh));
    }

    private IEnumerator<float> Refresh()
    {
        while (Active_bool)
        {
            Place();
            yield return RefreshSeconds;
        }
    }

    /// <summary>Moves the fill and every marker to where its runner is.</summary>
    public void Place()
    {
        float span = End_position_Z - Start_position_Z;
        for (int i = 0; i < Players_array_.Length; i++)
        {
            var entry = Players_array_[i];
            if (entry.Player is not { IsDestroyed: false }) continue;
            // the runner's own z, not its distance from the start
            float p = entry.Player.Transform.Position.Z / span;
            if (i == 0 && Path_scale != null) Path_scale.FillAmount = p;
            if (entry.Target_UI == null || Start_UI_position == null || End_UI_position == null) continue;
            float q = Math.Clamp(p, 0f, 1f);
            entry.Target_UI.Transform.Position = Vector3.Lerp(Start_UI_position.Transform.Position, End_UI_position.Transform.Position, q);
        }
    }
}
