namespace TumbleRun.Platform;

public enum HapticPulse { Light, Medium, Success, Failure }

/// <summary>
/// Haptic feedback. The desktop has no vibration hardware, so pulses are only recorded, in order,
/// for tests and diagnostics.
/// </summary>
public sealed class Haptics
{
    private const int Kept = 256;
    private readonly List<HapticPulse> pulses = new(Kept);

    /// <summary>The pulses played since the last <see cref="Clear"/>, oldest first: the latest 256 at most.</summary>
    public IReadOnlyList<HapticPulse> Pulses => pulses;

    public void Play(HapticPulse pulse)
    {
        // a long session keeps its memory flat: the older half goes, in place
        if (pulses.Count == Kept) pulses.RemoveRange(0, Kept / 2);
        pulses.Add(pulse);
    }
    public void Light() => Play(HapticPulse.Light);
    public void Medium() => Play(HapticPulse.Medium);
    public void Success() => Play(HapticPulse.Success);
    public void Failure() => Play(HapticPulse.Failure);
    public void Clear() => pulses.Clear();
}
