namespace TumbleRun.App;

/// <summary>
/// The "automatic" drawing quality. It starts at the best level a window of its size can carry
/// (4× anti-aliasing at the portrait window's size; one less for each doubling of the pixels),
/// steps anti-aliasing down and then the render scale while frames stay over their budget for a
/// couple of seconds (one second when most frames of it are late, two levels at once when most
/// take twice the budget), and steps back up after a stretch of seconds with room to spare. A step
/// up that is soon undone goes back down after one bad second and waits twice as long before it is
/// tried again, so a machine on the edge does not flicker between two levels. Big windows may go
/// below half scale: a software rasteriser pays for every pixel of the world, and a wide window's
/// half scale is still more pixels than a portrait window's full picture.
/// </summary>
public sealed class AutoQuality
{
    /// <summary>The levels from best to cheapest: samples a pixel, and the world's scale in per cent.</summary>
    public static readonly (int samples, int scale)[] Levels = [(4, 100), (2, 100), (0, 100), (0, 85), (0, 70), (0, 50), (0, 42), (0, 35)];

    /// <summary>The window the levels are measured against: the game's portrait shape.</summary>
    public const int ReferenceWidth = 540, ReferenceHeight = 960;

    /// <summary>A frame over budget takes this much longer than the budget.</summary>
    public const double Slack = 1.25;

    /// <summary>Seconds in a row with too many slow frames before a step down.</summary>
    public const int BadSecondsToStepDown = 2;

    /// <summary>A second is bad when this share of its frames is over budget, and steps down at once when this larger share is.</summary>
    public const double BadShare = 0.15, OverloadShare = 0.5;

    /// <summary>Seconds in a row without a slow frame before a step up is tried (doubling, up to <see cref="MaxWait"/>, after a failed try).</summary>
    public const int FirstWait = 8, MaxWait = 128;

    /// <summary>Seconds after a step up in which one bad second undoes it.</summary>
    public const int Probation = 2 * FirstWait;

    private int level, lowest = Levels.Length - 1;
    private int width, height;
    private double secondTime;
    private int frames, slow, late, badRun, goodRun;
    private int wait = FirstWait;
    private double sinceStepUp = double.PositiveInfinity;

    public int Level => level;
    public (int samples, int scale) Current => Levels[level];

    /// <summary>The cheapest level this window may go to.</summary>
    public int Lowest => lowest;

    /// <summary>
    /// The world's picture is <paramref name="w"/> × <paramref name="h"/>: the first size chosen
    /// picks the starting level; every size sets the cheapest level (never below half scale for a
    /// window no bigger than the portrait one).
    /// </summary>
    public void Fit(int w, int h)
    {
        if (w <= 0 || h <= 0 || (w == width && h == height)) return;
        bool first = width == 0;
        (width, height) = (w, h);
        double pixels = (double)w * h, reference = (double)ReferenceWidth * ReferenceHeight;
        lowest = 0;
        while (lowest < Levels.Length - 1)
        {
            var next = Levels[lowest + 1];
            // below half scale only while the picture keeps the pixels of the portrait window at half scale
            if (next.scale < 50 && pixels * next.scale * next.scale < reference * 50 * 50) break;
            lowest++;
        }
        if (first)
        {
            // the best level whose samples cost no more than the portrait window's at 4x
            level = 0;
            while (level < lowest && Cost(Levels[level], pixels) > Cost(Levels[0], reference)) level++;
        }
        level = Math.Min(level, lowest);
    }

    private static double Cost((int samples, int scale) l, double pixels) => Math.Max(1, l.samples) * pixels * l.scale * l.scale;

    /// <summary>One drawn frame of <paramref name="seconds"/> against a budget of <paramref name="budget"/> seconds.</summary>
    public void Frame(double seconds, double budget)
    {
        if (!double.IsFinite(seconds) || seconds <= 0 || budget <= 0) return;
        frames++;
        if (seconds > budget * Slack) slow++;
        if (seconds > budget * 2) late++;
        secondTime += seconds;
        sinceStepUp += seconds;
        if (secondTime < 1.0) return;

        bool bad = slow >= Math.Max(1, (int)Math.Ceiling(frames * BadShare));
        bool overloaded = slow >= Math.Max(1, (int)Math.Ceiling(frames * OverloadShare));
        bool clean = slow == 0;
        // most frames at under half speed: one level is rarely enough, and each second there costs many late frames
        int steps = late >= Math.Max(1, (int)Math.Ceiling(frames * OverloadShare)) ? 2 : 1;
        (secondTime, frames, slow, late) = (0, 0, 0, 0);
        badRun = bad ? badRun + 1 : 0;
        goodRun = clean ? goodRun + 1 : 0;
        bool trying = sinceStepUp < Probation;
        if (bad && (badRun >= BadSecondsToStepDown || overloaded || trying) && level < lowest)
        {
            // a step up undone within a short while: the next try waits longer
            if (trying) wait = Math.Min(MaxWait, wait * 2);
            level = Math.Min(lowest, level + steps);
            (badRun, goodRun) = (0, 0);
            sinceStepUp = double.PositiveInfinity;
        }
        else if (goodRun >= wait && level > 0)
        {
            level--;
            (badRun, goodRun) = (0, 0);
            sinceStepUp = 0;
        }
    }
}
