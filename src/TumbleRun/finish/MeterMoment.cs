namespace TumbleRun.Finish;

/// <summary>
/// How the power meter was stopped in a run: the tap's moment in game seconds after the meter came
/// up, the swing's phase (speed × time, 0 to 2) as it came up, and the arrow's position and the
/// reading it stopped at. Enough to stop it again the same way.
/// </summary>
public readonly record struct MeterMoment(float TapAfter, float StartPhase, float Arrow, float Reading)
{
    /// <summary>The four numbers in a list, for the save store.</summary>
    public float[] ToList() => [TapAfter, StartPhase, Arrow, Reading];

    /// <summary>A moment from a saved list; null for a list too short or with a value out of range.</summary>
    public static MeterMoment? FromList(IReadOnlyList<float> values)
    {
        if (values.Count < 4) return null;
        float tap = values[0], phase = values[1], arrow = values[2], reading = values[3];
        // a damaged value must not stop the run: such a recording replays without the meter's moment
        if (!(tap >= 0f && tap < 3600f) || !(phase >= 0f && phase <= 2f)
            || !(arrow >= 0f && arrow <= HitLine.ScaleLength) || !float.IsFinite(reading)) return null;
        return new MeterMoment(tap, phase, arrow, reading);
    }
}
