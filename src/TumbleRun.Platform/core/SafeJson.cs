using System.Text.Json;

namespace TumbleRun.Platform;

/// <summary>
/// JSON from a player's files, parsed and then walked once so that nothing in it can throw later:
/// a text or name holding half of a surrogate pair (which cannot be read as a string, nor written
/// back), a name twice in one object, a number beyond the range of a double (1e400), or nesting past a small depth are
/// refused as a <see cref="JsonException"/> whose message is one short line.
/// </summary>
public static class SafeJson
{
    /// <summary>Deeper than any file of the game needs, far below the parser's stack limit.</summary>
    public const int MaxDepth = 32;

    private static readonly JsonDocumentOptions Lenient = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>The document, or a <see cref="JsonException"/> naming the first fault (with its line when the parser finds it).</summary>
    public static JsonDocument Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Lenient);
        }
        catch (JsonException e)
        {
            throw new JsonException(e.LineNumber is { } line ? $"it is not valid JSON (line {line + 1}, position {e.BytePositionInLine + 1})" : "it is not valid JSON");
        }
        if (Fault(doc.RootElement) is { } fault)
        {
            doc.Dispose();
            throw new JsonException(fault);
        }
        return doc;
    }

    /// <summary>The first value the game could not use safely, said in a few words, or null.</summary>
    public static string? Fault(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? names = null;
                foreach (var p in e.EnumerateObject())
                {
                    if (NameOf(p) is not { } name) return "a name holds half of a surrogate pair";
                    // which of two values a reader would take is not to be guessed
                    if (!(names ??= new(StringComparer.Ordinal)).Add(name)) return $"the name \"{Log.Clip(name)}\" appears twice in one object";
                    if (Fault(p.Value) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (Fault(item) is { } inner) return inner;
                return null;
            case JsonValueKind.String:
                return TryText(e) is null ? "a text holds half of a surrogate pair" : null;
            case JsonValueKind.Number:
                return e.TryGetDouble(out var d) && double.IsFinite(d) ? null : $"the number {Log.Clip(e.GetRawText(), 24)} is out of range";
            default:
                return null;
        }
    }

    /// <summary>The string, or null when it cannot be read as one (half of a surrogate pair).</summary>
    public static string? TryText(JsonElement e)
    {
        try
        {
            var s = e.GetString();
            return s is null || HasHalfPair(s) ? null : s;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string? NameOf(JsonProperty p)
    {
        try
        {
            return HasHalfPair(p.Name) ? null : p.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="s"/> holds a lone half of a surrogate pair.</summary>
    public static bool HasHalfPair(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }
}
