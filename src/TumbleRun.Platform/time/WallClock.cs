namespace TumbleRun.Platform;

/// <summary>
/// The date and time of the player's world, for what the game counts in days and hours (a suit
/// that opens some days after the first launch, its countdown). It reads the machine's clock
/// unless it is set, so tests and showcases can stand on any date.
/// </summary>
public sealed class WallClock
{
    private DateTime? setTo;
    private DateTime setAt;

    /// <summary>The local time now.</summary>
    public DateTime Now => setTo is { } t ? t + (DateTime.Now - setAt) : DateTime.Now;

    /// <summary>From now on the clock reads <paramref name="now"/>, running on from there.</summary>
    public void Set(DateTime now)
    {
        setTo = now;
        setAt = DateTime.Now;
    }

    /// <summary>Reads the machine's clock again.</summary>
    public void Reset() => setTo = null;
}
