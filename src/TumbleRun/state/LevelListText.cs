using System.Globalization;

namespace TumbleRun.State;

/// <summary>
/// Reads the comma lists of the remote tuning (levels order, damage power per level).
/// Every entry ends with a punctuation character; what follows the last one is dropped.
/// </summary>
public static class LevelListText
{
    /// <summary>
    /// Parses <paramref name="text"/> into <paramref name="target"/> (cleared and refilled, the same
    /// list object). Returns false with a reason when an entry cannot be read: an empty entry, a
    /// character other than a digit, plus sign, white space or separator, or a number beyond int.
    /// What follows the last separator is ignored, so it is never a reason.
    /// On failure <paramref name="target"/> holds the entries read before the bad one.
    /// </summary>
    public static bool TryParse(string text, List<int> target, out string? error)
    {
        target.Clear();
        error = null;
        var entryStart = 0;
        var badAt = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsPunctuation(c))
            {
                // a bad character counts only in an entry that a separator ends
                if (badAt < 0 && !IsEntryChar(c)) badAt = i;
                continue;
            }
            if (badAt >= 0)
            {
                error = $"character '{text[badAt]}' at {badAt}";
                return false;
            }
            var entry = text.AsSpan(entryStart, i - entryStart);
            if (entry.IsWhiteSpace())
            {
                error = $"empty entry before '{c}' at {i}";
                return false;
            }
            if (!int.TryParse(entry, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out var value))
            {
                error = $"entry \"{entry.ToString()}\" at {entryStart} is not a whole number in range";
                return false;
            }
            target.Add(value);
            entryStart = i + 1;
        }
        // characters after the last separator, whatever they are, are an unfinished entry: dropped
        return true;
    }

    private static bool IsEntryChar(char c) => c is (>= '0' and <= '9') or '+' || char.IsWhiteSpace(c);
}
