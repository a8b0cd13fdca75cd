namespace TumbleRun.App;

/// <summary>
/// The "automatic" drawing quality: it starts at the best level (4× anti-aliasing, full scale),
/// steps anti-aliasing down and then the render scale while frames stay over their budget for a
/// couple of seconds, and steps back up after a stretch of seconds with room to spare. A step up
/// that is soon undone waits twice as long before it is tried again, so a machine on the edge does
/// not flicker between two levels.
/// </summary>
public sealed class AutoQuality
{
    /// <summary>The levels from best to cheapest: samples a pixel, and the world's scale in per cent.</summary>
    public static readonly (int samples, int scale)[] Levels = [(4, 100), (2, 100), (0, 100), (0, 85), (0, 70), (0, 50)];

    /// <summary>A frame over budget takes this much longer than the budget.</summary>
    public const double Slack = 1.25;

    /// <summary>Seconds in a row with too many slow frames before a step down.</summary>
    public const int BadSecondsToStepDown = 2;

    /// <summary>A second is bad when this share of its frames is over budget.</summary>
    public const double BadShare = 0.15;

    /// <summary>Seconds in a row without a slow frame before a step up is tried (doubling, up to <see cref="MaxWait"/>, after a failed try).</summary>
    public const int FirstWait = 8, MaxWait = 64;

    private int level;
    private double secondTime;
    private int frames, slow, badRun, goodRun;
    private int wait = FirstWait;
    private double sinceStepUp = double.PositiveInfinity;

    public int Level => level;
    public (int samples, int scale) Current => Levels[level];

    /// <summary>One drawn frame of <paramref name="seconds"/> against a budget of <paramref name="budget"/> seconds.</summary>
    public void Frame(double seconds, double budget)
    {
        if (!double.IsFinite(seconds) || seconds <= 0 || budget <= 0) return;
        frames++;
        if (seconds > budget * Slack) slow++;
        secondTime += seconds;
        sinceStepUp += seconds;
        if (secondTime < 1.0) return;

        bool bad = slow >= Math.Max(1, (int)Math.Ceiling(frames * BadShare));
        bool clean = slow == 0;
        (secondTime, frames, slow) = (0, 0, 0);
        badRun = bad ? badRun + 1 : 0;
        goodRun = clean ? goodRun + 1 : 0;
        if (badRun >= BadSecondsToStepDown && level < Levels.Length - 1)
        {
            // a step up undone within a short while: the next try waits longer
            if (sinceStepUp < 2 * FirstWait) wait = Math.Min(MaxWait, wait * 2);
            level++;
            (badRun, goodRun) = (0, 0);
        }
        else if (goodRun >= wait && level > 0)
        {
            level--;
            (badRun, goodRun) = (0, 0);
            sinceStepUp = 0;
        }
    }
}
