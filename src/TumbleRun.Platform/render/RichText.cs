using System.Globalization;
using System.Text;

namespace TumbleRun.Platform;

/// <summary>A piece of one line of text with one size, alpha and colour.</summary>
/// <param name="Line">line number from 0</param>
/// <param name="Start">first character in <see cref="TextLayout.Plain"/></param>
/// <param name="Size">multiple of the text's base size</param>
/// <param name="Alpha">multiplies the text colour's alpha</param>
/// <param name="Color">replaces the text colour's red, green and blue, when set</param>
public readonly record struct TextRun(int Line, int Start, int Length, float Size, float Alpha, Color? Color);

/// <summary>Text split into lines and runs, tags removed.</summary>
public sealed class TextLayout
{
    public static readonly TextLayout Empty = new("", [], 1);

    internal TextLayout(string plain, TextRun[] runs, int lines)
    {
        Plain = plain;
        Runs = runs;
        LineCount = lines;
    }

    /// <summary>The visible characters, with the line breaks removed.</summary>
    public string Plain { get; }
    public IReadOnlyList<TextRun> Runs { get; }
    public int LineCount { get; }

    /// <summary>The largest size multiple on a line (an empty line keeps the size in force there).</summary>
    public float LineSize(int line)
    {
        float best = 0f;
        foreach (var r in Runs)
            if (r.Line == line) best = MathF.Max(best, r.Size);
        return best > 0f ? best : 1f;
    }
}

/// <summary>
/// Rich-text tags as texts use them: <c>&lt;size=N%&gt;</c> (or an absolute size, or ±N),
/// <c>&lt;/size&gt;</c>, <c>&lt;alpha=#XX&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c> or a colour
/// name and <c>&lt;/color&gt;</c>, <c>&lt;br&gt;</c>; bold and italic tags are dropped; a tag it
/// does not know stays in the text as written. Line breaks are "\n" (a "\r" before it is dropped).
/// </summary>
public static class RichText
{
    public static TextLayout Parse(string? text, bool rich = true, float baseSize = 1f)
    {
        if (string.IsNullOrEmpty(text)) return TextLayout.Empty;
        var plain = new StringBuilder(text.Length);
        var runs = new List<TextRun>();
        var sizes = new Stack<float>();
        var colors = new Stack<Color?>();
        float size = 1f, alpha = 1f;
        Color? color = null;
        int line = 0, runStart = 0;

        void Flush()
        {
            if (plain.Length > runStart) runs.Add(new TextRun(line, runStart, plain.Length - runStart, size, alpha, color));
            runStart = plain.Length;
        }

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush();
                if (!HasRunOn(runs, line)) runs.Add(new TextRun(line, plain.Length, 0, size, alpha, color));
                line++;
                continue;
            }
            if (ch == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A tag's name follows the bracket at once: "a < b > c" is text.
                if (close > i + 1 && !char.IsWhiteSpace(text[i + 1]))
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    float newSize = size, newAlpha = alpha;
                    var newColor = color;
                    if (TryTag(tag, baseSize, ref newSize, ref newAlpha, ref newColor, sizes, colors, out bool lineBreak))
                    {
                        // The text so far keeps the style it was written in.
                        Flush();
                        size = newSize;
                        alpha = newAlpha;
                        color = newColor;
                        if (lineBreak)
                        {
                            if (!HasRunOn(runs, line)) runs.Add(new TextRun(line, plain.Length, 0, size, alpha, color));
                            line++;
                        }
                        i = close;
                        continue;
                    }
                }
            }
            plain.Append(ch);
        }
        Flush();
        if (!HasRunOn(runs, line)) runs.Add(new TextRun(line, plain.Length, 0, size, alpha, color));
        return new TextLayout(plain.ToString(), runs.ToArray(), line + 1);
    }

    private static bool HasRunOn(List<TextRun> runs, int line) => runs.Count > 0 && runs[^1].Line == line;

    private static bool TryTag(ReadOnlySpan<char> tag, float baseSize, ref float size, ref float alpha, ref Color? color,
        Stack<float> sizes, Stack<Color?> colors, out bool lineBreak)
    {
        lineBreak = false;
        tag = tag.Trim();
        if (Is(tag, "br") || Is(tag, "br/") || Is(tag, "br /")) { lineBreak = true; return true; }
        if (Is(tag, "b") || Is(tag, "/b") || Is(tag, "i") || Is(tag, "/i")) return true;
        if (Is(tag, "/size")) { size = sizes.Count > 0 ? sizes.Pop() : 1f; return true; }
        if (Is(tag, "/color")) { color = colors.Count > 0 ? colors.Pop() : null; return true; }
        if (Is(tag, "/alpha")) { alpha = 1f; return true; }

        int eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim().Trim('"');
        if (Is(name, "size"))
        {
            if (!TryParseSize(value, baseSize, size, out float s)) return false;
            sizes.Push(size);
            size = s;
            return true;
        }
        if (Is(name, "alpha"))
        {
            if (value.Length != 3 || value[0] != '#' || !byte.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var a)) return false;
            alpha = a / 255f;
            return true;
        }
        if (Is(name, "color") || Is(name, "colour"))
        {
            if (!TryParseColor(value, out var c)) return false;
            colors.Push(color);
            color = c;
            return true;
        }
        return false;
    }

    private static bool TryParseSize(ReadOnlySpan<char> v, float baseSize, float current, out float multiple)
    {
        multiple = current;
        var inv = CultureInfo.InvariantCulture;
        if (v.EndsWith("%"))
        {
            if (!float.TryParse(v[..^1], NumberStyles.Float, inv, out var pct) || pct < 0) return false;
            multiple = pct / 100f;
            return true;
        }
        if (v.EndsWith("em"))
        {
            if (!float.TryParse(v[..^2], NumberStyles.Float, inv, out var em) || em < 0) return false;
            multiple = em;
            return true;
        }
        bool relative = v.Length > 0 && (v[0] == '+' || v[0] == '-');
        if (v.EndsWith("px")) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, inv, out var px)) return false;
        float b = baseSize > 0 ? baseSize : 1f;
        multiple = relative ? MathF.Max(0f, (b + px) / b) : px / b;
        return multiple >= 0;
    }

    private static readonly (string name, Color color)[] named =
    [
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", Color.Green),
        ("blue", Color.Blue), ("yellow", Color.Yellow), ("grey", Color.Gray), ("gray", Color.Gray),
        ("orange", new Color(1f, 0.5f, 0f)), ("purple", new Color(0.63f, 0.13f, 0.94f)),
    ];

    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length == 3 || hex.Length == 4)
            {
                Span<char> wide = stackalloc char[hex.Length * 2];
                for (int i = 0; i < hex.Length; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
                hex = wide.ToArray();
            }
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var u)) return false;
            if (hex.Length == 6) u = (u << 8) | 0xFF;
            color = Color.FromBytes((byte)(u >> 24), (byte)(u >> 16), (byte)(u >> 8), (byte)u);
            return true;
        }
        foreach (var (n, c) in named)
            if (Is(v, n)) { color = c; return true; }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);
}
