namespace TumbleRun.Platform;

/// <summary>How a tween's progress maps onto its value; <see cref="Default"/> is out-quad.</summary>
public enum Ease
{
    Default,
    Linear,
    OutQuad,
    OutBack,
    OutCubic,
    InCubic,
}

public static class Eases
{
    // The usual overshoot for out-back: about 10 % past the end near two thirds of the way.
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased value of progress <paramref name="t"/> (0…1); every ease gives 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InCubic: return t * t * t;
            default:
            {
                float u = 1f - t;
                return 1f - u * u;
            }
        }
    }
}
