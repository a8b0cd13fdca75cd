using System.Globalization;

namespace TumbleRun.Platform;

/// <summary>
/// The decimal text of small whole numbers, made once: a counter that changes in play (armour,
/// coins on a hit) then shows a new number without making a new string.
/// </summary>
public static class NumberText
{
    public const int Cached = 1024;

    private static readonly string[] texts = Make();

    private static string[] Make()
    {
        var t = new string[Cached];
        for (int i = 0; i < Cached; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>The number as text; numbers outside 0…<see cref="Cached"/>−1 are made as usual.</summary>
    public static string Of(int n) => (uint)n < Cached ? texts[n] : n.ToString(CultureInfo.InvariantCulture);
}
