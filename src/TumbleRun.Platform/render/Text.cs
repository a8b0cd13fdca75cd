using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>Where a block of text sits relative to its point or rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 bottom, 0.5 middle, 1 top.</summary>
    public static float Vertical(this TextAnchor a) => 1f - (int)a / 3 * 0.5f;
}

/// <summary>The part of a text component that stays the same for 3D and interface text.</summary>
public sealed class TextBlock
{
    private string text = "";
    private bool rich = true;
    private float baseSize = 1f;
    private TextLayout? layout;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            layout = null;
        }
    }

    public bool Rich
    {
        get => rich;
        set { if (rich != value) { rich = value; layout = null; } }
    }

    /// <summary>The size an absolute &lt;size=N&gt; tag is measured against.</summary>
    internal float BaseSize
    {
        get => baseSize;
        set { if (baseSize != value) { baseSize = value; layout = null; } }
    }

    /// <summary>The parsed text, worked out again only when the text changed.</summary>
    public TextLayout Layout => layout ??= RichText.Parse(text, rich, baseSize);
}

/// <summary>
/// Text in the 3D world, facing −z like a sprite, drawn by the cameras that see its layer.
/// <see cref="CharacterSize"/> is the world height of one line at full size.
/// </summary>
public sealed class TextMesh : Renderer
{
    [RuntimeState] private TextBlock? block;
    private string text = "";
    private bool richText = true;

    public Color Color = Color.White;
    public float CharacterSize = 1f;

    /// <summary>Font size that absolute &lt;size=N&gt; tags are measured against.</summary>
    public float FontSize = 32f;

    public TextAnchor Anchor = TextAnchor.MiddleCenter;

    /// <summary>How the lines line up with each other: 0 left, 0.5 centre, 1 right.</summary>
    public float Alignment = 0.5f;

    public float LineSpacing = 1f;

    /// <summary>Outline width as a fraction of the line height (0: none).</summary>
    public float Outline;
    public Color OutlineColor = new(0, 0, 0, 0.85f);

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public bool RichText
    {
        get => richText;
        set => richText = value;
    }

    public Color GetColor() => Color;
    public void SetColor(Color value) => Color = value;

    public TextLayout Layout
    {
        get
        {
            block ??= new TextBlock();
            block.Text = text;
            block.Rich = richText;
            block.BaseSize = FontSize;
            return block.Layout;
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var lines = Math.Max(1, Layout.LineCount);
            float h = CharacterSize * LineSpacing * lines;
            float w = CharacterSize * 0.6f * Math.Max(1, Layout.Plain.Length);
            var local = new Bounds(Vector3.Zero, new Vector3(w, h, 0.01f));
            return TransformBounds(local, Transform.LocalToWorldMatrix);
        }
    }
}
