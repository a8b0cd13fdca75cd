/*
 * Checks how RichText.Parse turns tagged text into a TextLayout: plain text with the tags and line
 * breaks taken out, plus runs that carry line, size, colour and alpha for stretches of it. The
 * tests find a run by its line or its text and read its style. The last test covers the text
 * components, which keep their parsed layout between reads.
 */
namespace TumbleRun.Tests.Platform;

public class RenderTextTests
{
    /// <summary>
    /// Runs point into Plain by start and length, so a line's text is its runs joined in order.
    /// </summary>
    private static string Line(TextLayout l, int line) =>
        string.Concat(l.Runs.Where(r => r.Line == line).Select(r => l.Plain.Substring(r.Start, r.Length)));

    [Fact]
    public void Car_points_label_shows_points_full_size_and_a_smaller_paler_need_below()
    {
        var l = RichText.Parse("125<size=40%><alpha=#88>\n/300</size>");
        Assert.Equal(2, l.LineCount);
        Assert.Equal("125", Line(l, 0));
        Assert.Equal("/300", Line(l, 1));
        // Empty runs are passed over, so the test does not depend on whether a tag leaves one
        // behind.
        var points = l.Runs.Single(r => r.Length > 0 && r.Line == 0);
        var need = l.Runs.Single(r => r.Length > 0 && r.Line == 1);
        Assert.Equal(1f, points.Size);
        Assert.Equal(1f, points.Alpha);
        Assert.Equal(0.4f, need.Size, 5);
        // The alpha is a hex byte: 0x88 is 136, and 136 / 255 is about 0.533.
        Assert.Equal(0x88 / 255f, need.Alpha, 5);
        Assert.Equal(1f, l.LineSize(0));
        Assert.Equal(0.4f, l.LineSize(1), 5);
    }

    /// <summary>
    /// The line count is one more than the number of breaks, so an empty line counts and empty text
    /// still has one line.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", 1)]
    [InlineData("a\nb\n\nc", "abc", 4)]
    [InlineData("a\r\nb", "ab", 2)]
    [InlineData("one<br>two", "onetwo", 2)]
    [InlineData("<b>bold</b> <i>it</i>", "bold it", 1)]
    [InlineData("x <unknown> y", "x <unknown> y", 1)]
    [InlineData("a < b > c", "a < b > c", 1)]
    [InlineData("<size=abc>x", "<size=abc>x", 1)]
    [InlineData("<alpha=#G0>x", "<alpha=#G0>x", 1)]
    [InlineData("open <size=50%", "open <size=50%", 1)]
    [InlineData("", "", 1)]
    public void Tags_are_removed_and_unknown_or_broken_tags_stay_as_written(string text, string plain, int lines)
    {
        var l = RichText.Parse(text);
        Assert.Equal(plain, l.Plain);
        Assert.Equal(lines, l.LineCount);
    }

    [Fact]
    public void Sizes_nest_and_pop_colours_replace_and_plain_text_keeps_tags()
    {
        var l = RichText.Parse("a<size=200%>b<size=50%>c</size>d</size>e<color=#FF000080>f</color>g", baseSize: 40);
        var sizes = l.Runs.Where(r => r.Length > 0).Select(r => r.Size).ToArray();
        // A percentage is taken of the base size, not of the enclosing tag: 50% inside 200% gives
        // 0.5, not 1. Closing it returns to 2.
        Assert.Equal(new[] { 1f, 2f, 0.5f, 2f, 1f, 1f, 1f }, sizes);
        var f = l.Runs.Single(r => l.Plain.Substring(r.Start, r.Length) == "f");
        Assert.Equal(Color.FromBytes(255, 0, 0, 0x80), f.Color);
        Assert.Null(l.Runs.Single(r => l.Plain.Substring(r.Start, r.Length) == "g").Color);

        // Sizes without a percent sign are divided by the base: 20 / 40 = 0.5, and +10 gives (40 +
        // 10) / 40 = 1.25.
        Assert.Equal(0.5f, RichText.Parse("<size=20>x", baseSize: 40).Runs[0].Size, 5);
        Assert.Equal(1.25f, RichText.Parse("<size=+10>x", baseSize: 40).Runs[0].Size, 5);
        Assert.Equal("<size=40%>x", RichText.Parse("<size=40%>x", rich: false).Plain);
    }

    [Fact]
    public void Text_components_parse_again_only_when_their_text_changes()
    {
        using var w = new TestWorld();
        var t = w.Spawn<TextMesh>();
        t.Text = "12<size=40%>/30</size>";
        var first = t.Layout;
        Assert.Same(first, t.Layout);
        t.Text = "12<size=40%>/30</size>";
        Assert.Same(first, t.Layout);
        t.Text = "13";
        Assert.NotSame(first, t.Layout);
        Assert.Equal("13", t.Layout.Plain);

        var ui = w.Spawn<UIText>();
        ui.Text = null!;
        Assert.Equal("", ui.Layout.Plain);
    }
}
