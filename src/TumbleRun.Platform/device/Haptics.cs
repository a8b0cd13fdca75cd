namespace TumbleRun.Platform;

public enum HapticPulse { Light, Medium, Success, Failure }

/// <summary>
/// Haptic feedback. The desktop has no vibration hardware, so pulses are only recorded, in order,
/// for tests and diagnostics.
/// </summary>
public sealed class Haptics
{
    private readonly List<HapticPulse> pulses = new(64);

    /// <summary>Every pulse played since the last <see cref="Clear"/>, oldest first.</summary>
    public IReadOnlyList<HapticPulse> Pulses => pulses;

    public void Play(HapticPulse pulse) => pulses.Add(pulse);
    public void Light() => Play(HapticPulse.Light);
    public void Medium() => Play(HapticPulse.Medium);
    public void Success() => Play(HapticPulse.Success);
    public void Failure() => Play(HapticPulse.Failure);
    public void Clear() => pulses.Clear();
}
