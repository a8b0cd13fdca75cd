namespace TumbleRun.Platform;

/// <summary>
/// How a surface is drawn: a shader by name and named colour and float properties. The main
/// colour is "_Color" (<see cref="Color"/>); the lit shader also reads "_HColor" (tints the
/// light) and "_SColor" (replaces the ambient shadow colour) when the material has them.
/// Shaders: "Lit" (default: one directional light, ambient, vertex colours × colour, fog) and
/// "Unlit" (vertex colours × colour; "Custom/VertexColorCamera" is the same).
/// </summary>
public sealed class Material
{
    public const string MainColor = "_Color";
    public const string LitShader = "Lit";
    public const string UnlitShader = "Unlit";

    private static int nextId;

    private Color color = Color.White;
    private readonly List<(string name, Color value)> colors = new();
    private readonly List<(string name, float value)> floats = new();

    public Material(string name = "Material", string shader = LitShader)
    {
        Name = name;
        Shader = shader;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A copy with the same shader and properties (a renderer's own instance).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        Id = Interlocked.Increment(ref nextId);
        color = source.color;
        colors.AddRange(source.colors);
        floats.AddRange(source.floats);
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        RenderQueue = source.RenderQueue;
    }

    public string Name { get; set; }
    public string Shader { get; set; }
    public int Id { get; }

    /// <summary>Blended and drawn after opaque geometry, back to front; also true when the colour's alpha is below 1.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draws both faces of every triangle.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Order among transparent draws with the same distance class: lower first.</summary>
    public int RenderQueue { get; set; }

    public bool IsUnlit => Shader == UnlitShader || Shader == "Custom/VertexColorCamera";
    public bool IsBlended => Transparent || color.A < 0.999f;

    /// <summary>The main colour, property "_Color".</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    public bool HasProperty(string name) => name == MainColor || IndexOf(colors, name) >= 0 || IndexOf(floats, name) >= 0;

    public Color GetColor(string name)
    {
        if (name == MainColor) return color;
        int i = IndexOf(colors, name);
        return i >= 0 ? colors[i].value : Color.Clear;
    }

    public bool TryGetColor(string name, out Color value)
    {
        if (name == MainColor) { value = color; return true; }
        int i = IndexOf(colors, name);
        value = i >= 0 ? colors[i].value : default;
        return i >= 0;
    }

    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == MainColor) { color = value; return; }
        int i = IndexOf(colors, name);
        if (i >= 0) colors[i] = (name, value);
        else colors.Add((name, value));
    }

    public float GetFloat(string name)
    {
        int i = IndexOf(floats, name);
        return i >= 0 ? floats[i].value : 0f;
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(floats, name);
        if (i >= 0) floats[i] = (name, value);
        else floats.Add((name, value));
    }

    private static int IndexOf<T>(List<(string name, T value)> list, string name)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].name == name) return i;
        return -1;
    }

    public override string ToString() => $"Material({Name}, {Shader})";
}
