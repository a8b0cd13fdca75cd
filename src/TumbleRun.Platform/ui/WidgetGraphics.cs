namespace TumbleRun.Platform;

/// <summary>Clips the drawing of its element's children to the element's rectangle (a scroll view's viewport); presses outside it miss the children too.</summary>
public sealed class RectMask : Component { }

/// <summary>A rectangle shaded between four corner colours (a colour picker's saturation and value square).</summary>
public sealed class GradientQuad : Graphic
{
    public Color TopLeft = Color.White, TopRight = Color.White, BottomLeft = Color.Black, BottomRight = Color.Black;
}

/// <summary>The hue circle laid out as a strip, red at the bottom through yellow, green, cyan, blue and magenta back to red at the top.</summary>
public sealed class HueStrip : Graphic
{
    public bool Vertical = true;
}

/// <summary>The text caret of an input field, drawn after the character at <see cref="index"/> of the field's text; it blinks.</summary>
public sealed class Caret : Graphic
{
    public UIText? text;
    public int index;

    /// <summary>The whole text is selected: shown as a highlight behind it.</summary>
    public bool selectAll;
    public Color selectionColor = new(0.35f, 0.55f, 1f, 0.35f);
    public float width = 4f;
    public float blinkSeconds = 0.5f;
}
