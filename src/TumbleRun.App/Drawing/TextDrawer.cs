using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TumbleRun.Platform;
using PColor = TumbleRun.Platform.Color;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

/// <summary>
/// Text in a real TrueType font when one is found (a setting first, then the system's fonts
/// through fc-match), else raylib's built-in font. It loads the codepoints it draws: a character
/// missing from the loaded set is drawn as "?" once and the font is loaded again with it.
/// Layout (lines, rich-text runs, alignment, word wrap) is done here without allocating.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>
    /// The pixel size the glyphs are rasterised at; other sizes are scaled from this atlas.
    /// </summary>
    public const int LoadSize = 64;
    public const string FontVariable = "TUMBLE_RUN_FONT";

    private Font font;
    /// <summary>
    /// True while raylib's own font is in use. That font belongs to raylib and must not be unloaded
    /// here, so Load and Dispose both check this first.
    /// </summary>
    private bool builtIn;
    /// <summary>
    /// Codepoint to index into font.Glyphs and font.Recs; valid for the current font only, so Load
    /// rebuilds it.
    /// </summary>
    private readonly Dictionary<int, int> glyphs = new();
    /// <summary>
    /// What the next Load asks the font file for. It only grows.
    /// </summary>
    private readonly HashSet<int> codepoints = new();
    /// <summary>
    /// Characters asked for since the last EndFrame that had no glyph.
    /// </summary>
    private readonly HashSet<int> missing = new();
    /// <summary>
    /// Characters still without a glyph after a reload; Glyph no longer reports them, so they
    /// cannot cause another one.
    /// </summary>
    private readonly HashSet<int> refused = new();
    private int questionGlyph;

    /// <summary>
    /// A stretch of the plain text on one visual line with one style. Start and Length count UTF-16
    /// units, and Width is the sum of its advances.
    /// </summary>
    private struct Seg
    {
        public int Start, Length;
        public float Size, Alpha, Width;
        public PColor Color;
        public bool HasColor;
    }

    /// <summary>
    /// One line after wrapping. Its segments are the slice of segs from FirstSeg on, SegCount long,
    /// which holds because segments are appended in line order.
    /// </summary>
    private struct VLine
    {
        public int FirstSeg, SegCount;
        public float Width, Height;
    }

    private readonly List<Seg> segs = new();
    private readonly List<VLine> vlines = new();

    public string? FontPath { get; }
    public bool IsBuiltIn => builtIn;

    /// <param name="ahead">the font found and rasterised on another thread (see <see cref="Ahead"/>), else found and made here</param>
    public TextDrawer(string? fontSetting, string? cacheFolder = null, Task<(string? Path, FontImage? Image)>? ahead = null)
    {
        foreach (var c in FirstCodepoints()) codepoints.Add(c);
        if (ahead != null)
        {
            (FontPath, var image) = ahead.GetAwaiter().GetResult();
            Load(image);
        }
        else
        {
            FontPath = FindFont(fontSetting, cacheFolder);
            Load(null);
        }
    }

    /// <summary>The characters loaded from the start: Latin, Cyrillic and the game's symbols.</summary>
    private static int[] FirstCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        foreach (var c in "–—‘’“”•…€←↑→↓★✓✕×·°") if (!list.Contains(c)) list.Add(c);
        return [.. list];
    }

    /// <summary>
    /// Finds the font and rasterises its first characters on another thread (a window starts it
    /// before it opens): the glyphs, their atlas and its mipmaps are all made in memory, so only
    /// the upload is left for the drawing thread.
    /// </summary>
    public static Task<(string? Path, FontImage? Image)> Ahead(string? fontSetting, string? cacheFolder) => Task.Run(() =>
    {
        var path = FindFont(fontSetting, cacheFolder);
        return (path, path != null ? Rasterise(path, FirstCodepoints()) : null);
    });

    /// <summary>A font's glyphs and their atlas with its mipmaps, in memory (made on any thread, uploaded on the drawing one).</summary>
    internal sealed class FontImage(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Raylib_cs.Image Atlas { get; } = atlas;
        public int Count { get; } = count;
    }

    /// <summary>raylib's own spacing between glyphs in its atlas.</summary>
    private const int GlyphPadding = 4;

    /// <summary>The glyphs of <paramref name="list"/> at <see cref="LoadSize"/>, as raylib's font loading makes them, with the atlas's mipmaps made in memory.</summary>
    private static FontImage? Rasterise(string path, int[] list)
    {
        int size = 0;
        byte* data = Raylib.LoadFileData(path, ref size);
        if (data == null) return null;
        try
        {
            fixed (int* wanted = list)
            {
                var glyphs = Raylib.LoadFontData(data, size, LoadSize, wanted, list.Length, FontType.Default);
                if (glyphs == null) return null;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, list.Length, LoadSize, GlyphPadding, 0);
                // the chain made here rather than by the GPU: a software rasteriser takes a long time over it
                Raylib.ImageMipmaps(&atlas);
                return new FontImage(glyphs, recs, atlas, list.Length);
            }
        }
        finally { Raylib.UnloadFileData(data); }
    }

    /// <summary>
    /// A font file: the setting, the environment variable, then the system's (from the cache in
    /// <paramref name="cacheFolder"/> when it has it, else fc-match); null for the built-in font.
    /// </summary>
    public static string? FindFont(string? setting, string? cacheFolder = null)
    {
        foreach (var candidate in new[] { setting, Environment.GetEnvironmentVariable(FontVariable) })
        {
            if (string.IsNullOrWhiteSpace(candidate)) continue;
            if (File.Exists(candidate)) return candidate;
            TumbleRun.Platform.Log.Warning($"font '{candidate}' not found; looking for a system font");
        }
        if (cacheFolder != null && FontPathCache.Read(cacheFolder) is { } cached) return cached;
        foreach (var pattern in new[] { "sans-serif:bold", "sans-serif" })
        {
            var path = FcMatch(pattern);
            if (path == null || !IsFontFile(path)) continue;
            if (cacheFolder != null) FontPathCache.Write(cacheFolder, path);
            return path;
        }
        return null;
    }

    /// <summary>A TrueType or OpenType file that is there.</summary>
    public static bool IsFontFile(string path) =>
        Path.IsPathRooted(path) && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Read before waiting: a child process blocked on a full output pipe would never exit.
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }

    /// <summary>Loads the font's characters (from <paramref name="image"/> when it was made ahead with them), else the built-in font.</summary>
    private void Load(FontImage? image)
    {
        if (font.Texture.Id != 0 && !builtIn) Raylib.UnloadFont(font);
        builtIn = true;
        font = Raylib.GetFontDefault();
        if (FontPath != null)
        {
            if (image == null)
            {
                var list = new int[codepoints.Count];
                codepoints.CopyTo(list);
                image = Rasterise(FontPath, list);
            }
            var texture = image != null ? Raylib.LoadTextureFromImage(image.Atlas) : default;
            if (image != null) Raylib.UnloadImage(image.Atlas);
            if (image != null && texture.Id != 0 && image.Count > 0)
            {
                font = new Font
                {
                    BaseSize = LoadSize, GlyphCount = image.Count, GlyphPadding = GlyphPadding,
                    Texture = texture, Recs = image.Recs, Glyphs = image.Glyphs,
                };
                builtIn = false;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
            else
            {
                if (image != null) Raylib.UnloadFont(new Font { GlyphCount = image.Count, Recs = image.Recs, Glyphs = image.Glyphs });
                TumbleRun.Platform.Log.Warning($"font '{FontPath}' did not load; using the built-in font");
            }
        }
        glyphs.Clear();
        for (int i = 0; i < font.GlyphCount; i++) glyphs[font.Glyphs[i].Value] = i;
        questionGlyph = glyphs.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>Loads the font again if text asked for characters it lacks (once per character).</summary>
    public void EndFrame()
    {
        if (missing.Count == 0) return;
        bool grew = false;
        foreach (var c in missing)
            if (!refused.Contains(c) && codepoints.Add(c)) grew = true;
        missing.Clear();
        if (!grew || builtIn) return;
        Load(null);
        // Characters the font file does not have are not asked for again.
        foreach (var c in codepoints)
            if (!glyphs.ContainsKey(c)) refused.Add(c);
    }

    /// <summary>
    /// Returns an index that is usable at once; a missing character borrows the glyph of "?" until
    /// EndFrame has loaded it. Measuring reports missing characters as well as drawing does.
    /// </summary>
    private int Glyph(int cp)
    {
        if (glyphs.TryGetValue(cp, out var i)) return i;
        if (!refused.Contains(cp)) missing.Add(cp);
        return questionGlyph;
    }

    /// <summary>
    /// How far the pen moves after a glyph. With a base size of 64, an advance of 40 at size 32
    /// gives 20. A glyph with no advance uses the width of its atlas rectangle instead.
    /// </summary>
    private float Advance(int glyph, float size)
    {
        float scale = size / font.BaseSize;
        var g = font.Glyphs[glyph];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[glyph].Width;
        return adv * scale + Spacing(size);
    }

    /// <summary>
    /// The built-in font needs a gap added between glyphs, 2 units at size 20; a loaded font has it
    /// in its advances.
    /// </summary>
    private float Spacing(float size) => builtIn ? size / 10f : 0f;

    /// <summary>Draws one glyph with its top-left at (x, y) in raylib's y-down coordinates.</summary>
    private void DrawGlyph(int glyph, float x, float y, float size, RColor tint)
    {
        var g = font.Glyphs[glyph];
        if (g.Value == ' ' || g.Value == '\t') return;
        float scale = size / font.BaseSize;
        float pad = font.GlyphPadding;
        var rec = font.Recs[glyph];
        // Source and destination grow by the same padding, so the glyph keeps its place and scale
        // while its soft edges are not cut off. At scale 0.5 with padding 4 and OffsetX 2, the
        // quad starts at x - 1.
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Draw2D.TexturePro(font.Texture, src, dst, tint);
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Splits the layout into visual lines (wrapping at spaces past <paramref name="maxWidth"/> when positive).</summary>
    private void BuildLines(TextLayout layout, float baseSize, float lineSpacing, float maxWidth)
    {
        segs.Clear();
        vlines.Clear();
        var text = layout.Plain;
        var runs = layout.Runs;
        int currentLine = -1;
        var line = new VLine();
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // Runs come with their source line number; a change ends the current visual line, and
            // several runs can share one line.
            if (run.Line != currentLine)
            {
                if (currentLine >= 0) vlines.Add(line);
                // Lines the parser skipped (none do, but keep numbering honest).
                currentLine = run.Line;
                line = new VLine { FirstSeg = segs.Count };
            }
            float size = baseSize * run.Size;
            var seg = new Seg { Start = run.Start, Length = 0, Size = size, Alpha = run.Alpha, Color = run.Color ?? default, HasColor = run.Color.HasValue };
            // The tallest run sets the height of the line, and a run without characters still
            // counts.
            line.Height = MathF.Max(line.Height, size * lineSpacing);
            int lastSpace = -1;
            float widthAtSpace = 0f;
            for (int i = run.Start; i < run.Start + run.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); }
                float adv = Advance(Glyph(cp), size);
                // line.Width covers finished segments and seg.Width the one being built. A space
                // never triggers a break, so it may hang past the edge. A word too wide for a line
                // of its own matches neither branch below and stays whole.
                if (maxWidth > 0 && line.Width + seg.Width + adv > maxWidth && (lastSpace >= 0 || line.SegCount > 0 || seg.Length > 0) && cp != ' ')
                {
                    // With glyphs 10 wide and maxWidth 45, "aa bb" breaks at the last b (40 + 10 >
                    // 45): the head is "aa" with width 20, the space is dropped, and the segment
                    // restarts at index 3 with "b" already measured as 10.
                    if (lastSpace >= 0)
                    {
                        // Break after the last space of this segment.
                        var head = seg;
                        head.Length = lastSpace - seg.Start;
                        head.Width = widthAtSpace;
                        if (head.Length > 0) { segs.Add(head); line.SegCount++; line.Width += head.Width; }
                        vlines.Add(line);
                        line = new VLine { FirstSeg = segs.Count, Height = size * lineSpacing };
                        seg.Start = lastSpace + 1;
                        seg.Length = i - seg.Start;
                        seg.Width = MeasureRange(text, seg.Start, seg.Length, size);
                        lastSpace = -1;
                    }
                    else if (line.SegCount > 0)
                    {
                        // The word started in an earlier segment: carry this segment to a new line.
                        vlines.Add(line);
                        line = new VLine { FirstSeg = segs.Count, Height = size * lineSpacing };
                    }
                }
                // Taken before the space's own advance is added, so a line broken here does not
                // count the space in its width and aligns by its visible text.
                if (cp == ' ') { lastSpace = i; widthAtSpace = seg.Width; }
                seg.Length = i + 1 - seg.Start;
                seg.Width += adv;
                // A character outside the basic plane takes two UTF-16 units; skip the second and
                // count both.
                if (cp > 0xFFFF) { i++; seg.Length++; }
            }
            if (seg.Length > 0) { segs.Add(seg); line.SegCount++; line.Width += seg.Width; }
        }
        if (currentLine >= 0) vlines.Add(line);
        // A layout without runs still gets one line, so Measure returns width 0 and a height of
        // one base line.
        if (vlines.Count == 0) vlines.Add(new VLine { Height = baseSize * lineSpacing });
        for (int l = 0; l < vlines.Count; l++)
            if (vlines[l].Height <= 0) { var v = vlines[l]; v.Height = baseSize * lineSpacing; vlines[l] = v; }
    }

    private float MeasureRange(string text, int start, int length, float size)
    {
        float w = 0;
        for (int i = start; i < start + length; i++) w += Advance(Glyph(text[i]), size);
        return w;
    }

    /// <summary>Width and height of a text at a base size (local units).</summary>
    public Vector2 Measure(TextLayout layout, float baseSize, float lineSpacing = 1f, float maxWidth = 0f)
    {
        // A maxWidth of 0 turns wrapping off. Draw must be given the same sizes and width for its
        // block to match this result.
        BuildLines(layout, baseSize, lineSpacing, maxWidth);
        float w = 0, h = 0;
        foreach (var l in vlines) { w = MathF.Max(w, l.Width); h += l.Height; }
        return new Vector2(w, h);
    }

    /// <summary>
    /// Draws a text block inside a rectangle given y up (local units), under whatever matrix is
    /// pushed (the caller flips y for raylib). <paramref name="hAlign"/> and <paramref name="vAlign"/>
    /// run 0…1 (left/bottom to right/top); <paramref name="lineAlign"/> lines the lines up with each other.
    /// </summary>
    public void Draw(TextLayout layout, Rect rect, float baseSize, float hAlign, float vAlign, float lineAlign, float lineSpacing,
        PColor color, float outline, PColor outlineColor, Vector2 shadow, PColor shadowColor, bool wrap)
    {
        if (layout.Plain.Length == 0) return;
        // One layout serves the shadow, outline and text passes below.
        BuildLines(layout, baseSize, lineSpacing, wrap ? rect.Width : 0f);
        float blockW = 0, blockH = 0;
        // The space left over in the rectangle is shared out by the alignments. With height 100, a
        // block of 40 and rect.Y 0, vAlign 1 puts the top at -100 and vAlign 0 at -40. A block
        // larger than the rectangle spills over by the same rule.
        foreach (var l in vlines) { blockW = MathF.Max(blockW, l.Width); blockH += l.Height; }
        float left = rect.X + (rect.Width - blockW) * hAlign;
        // raylib's y runs down: the block's top edge, flipped.
        float top = -(rect.Y + blockH + (rect.Height - blockH) * vAlign);
        // Passes run back to front: shadow, outline, text. The shadow offset is given y up, so its
        // Y is subtracted.
        if (shadow != Vector2.Zero && shadowColor.A > 0)
            DrawLines(layout, left + shadow.X, top - shadow.Y, blockW, lineAlign, shadowColor, true);
        if (outline > 0 && outlineColor.A > 0)
        {
            // The outline is the whole text drawn eight times, at 45 degree steps around a circle
            // of radius outline.
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                DrawLines(layout, left + MathF.Cos(a) * outline, top + MathF.Sin(a) * outline, blockW, lineAlign, outlineColor, true);
            }
        }
        DrawLines(layout, left, top, blockW, lineAlign, color, false);
    }

    /// <summary>
    /// Draws the lines left by the last BuildLines, which must have been for this same layout
    /// because segments index into its text. With flat set, run colours are ignored, so shadow and
    /// outline keep a single colour.
    /// </summary>
    private void DrawLines(TextLayout layout, float left, float top, float blockW, float lineAlign, PColor color, bool flat)
    {
        var text = layout.Plain;
        float y = top;
        foreach (var line in vlines)
        {
            // With a block 100 wide, a line of 60 and lineAlign 0.5, the line starts 20 in.
            float x = left + (blockW - line.Width) * lineAlign;
            for (int s = line.FirstSeg; s < line.FirstSeg + line.SegCount; s++)
            {
                var seg = segs[s];
                var c = seg.HasColor && !flat ? seg.Color with { A = color.A * seg.Color.A } : color;
                // Alphas multiply: the text's, the run colour's when it applies, and the run's
                // own. The last one also fades shadow and outline.
                c = c with { A = c.A * seg.Alpha };
                var tint = Draw2D.ToRaylib(c);
                // Bottoms of mixed sizes sit on one line.
                float gy = y + line.Height - seg.Size * (line.Height / MathF.Max(1e-6f, LineMax(line)));
                for (int i = seg.Start; i < seg.Start + seg.Length; i++)
                {
                    int cp = text[i];
                    if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                    int g = Glyph(cp);
                    // A fully transparent glyph is not drawn, but the pen still moves on, so the
                    // text after it keeps its place.
                    if (tint.A > 0) DrawGlyph(g, x, gy, seg.Size, tint);
                    x += Advance(g, seg.Size);
                }
            }
            y += line.Height;
        }
    }

    /// <summary>
    /// The largest segment size on the line, used to lower smaller text: with sizes 40 and 20 at
    /// line spacing 1, the small text starts 20 further down. If no size is above 0 it returns the
    /// line height, which makes the caller's ratio 1.
    /// </summary>
    private float LineMax(VLine line)
    {
        float m = 0;
        for (int s = line.FirstSeg; s < line.FirstSeg + line.SegCount; s++) m = MathF.Max(m, segs[s].Size);
        return m > 0 ? m : line.Height;
    }

    public void Dispose()
    {
        if (!builtIn && font.Texture.Id != 0) Raylib.UnloadFont(font);
        // Clearing the font sets its texture id to 0, so a second Dispose frees nothing.
        font = default;
    }
}
