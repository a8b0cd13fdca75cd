using System.Globalization;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Tools;

/// <summary>
/// The levels order as a player meets it: position after position from a fresh save, and past the
/// end of the order on in its repeating part (from position 3), as the game's level-up goes.
/// </summary>
public static class LevelsOrder
{
    /// <summary>Positions past the wrap the order balance plays unless told.</summary>
    public const int PastTheWrap = 12;

    /// <summary>The order a fresh save plays, with the built-in remote values.</summary>
    public static IReadOnlyList<int> Default()
    {
        Log.ToStandardError = false;
        var state = new PublicParam();
        state.Begin(new MemorySaveStore());
        state.RunStartUp(RemoteVars.Defaults);
        return [.. state.new_levels_order];
    }

    /// <summary>The last position the order balance plays unless told: the wrap and <see cref="PastTheWrap"/> past it.</summary>
    public static int DefaultLast => Default().Count - 1 + PastTheWrap;

    /// <summary>The course template played at a global position of <paramref name="order"/>.</summary>
    public static int TemplateAt(IReadOnlyList<int> order, int position) =>
        position < order.Count ? order[position] : order[3 + (position - 3) % (order.Count - 3)];

    /// <summary>The positions <paramref name="first"/> to <paramref name="last"/> with the course each plays.</summary>
    public static List<(int position, string course)> Between(int first, int last)
    {
        var order = Default();
        return [.. Enumerable.Range(first, last - first + 1).Select(p => (p, TemplateAt(order, p).ToString(CultureInfo.InvariantCulture)))];
    }

    /// <summary>Reads "A-B" or "A" (whole numbers from 0, A at most B); none with a message otherwise.</summary>
    public static (int first, int last)? ParseRange(string text, Action<string> problem)
    {
        var parts = text.Split('-');
        if (parts.Length is 1 or 2 && parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            int a = int.Parse(parts[0], CultureInfo.InvariantCulture), b = int.Parse(parts[^1], CultureInfo.InvariantCulture);
            if (a <= b && b < PublicParam.TestLevel) return (a, b);
        }
        problem($"--positions takes A-B, two positions from 0 to {PublicParam.TestLevel - 1} with A at most B, not '{text}'");
        return null;
    }
}
