using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Creative;

/// <summary>
/// The six bot colours of the creative panel: each is a dummy palette (the body colour, darker
/// joints, light target marks) and a material of the colour's name, "bot_blue_color" and so on.
/// </summary>
public static class BotColors
{
    public static readonly string[] Names = ["blue", "green", "red", "orange", "yellow", "violet"];

    private static readonly Dictionary<string, DummyLook.Palette> palettes = new()
    {
        ["blue"] = Palette("blue", new Color(0.22f, 0.48f, 1f)),
        ["green"] = Palette("green", new Color(0.3f, 0.82f, 0.36f)),
        ["red"] = Palette("red", new Color(0.92f, 0.2f, 0.2f)),
        ["orange"] = Palette("orange", new Color(1f, 0.56f, 0.14f)),
        ["yellow"] = Palette("yellow", new Color(1f, 0.88f, 0.2f)),
        ["violet"] = Palette("violet", new Color(0.62f, 0.36f, 0.95f)),
    };

    private static DummyLook.Palette Palette(string name, Color body)
    {
        var joint = DummyLook.Shade(body, 0.35f);
        return new DummyLook.Palette("bot_" + name, body, joint, new Color(1f, 1f, 1f), joint, DummyLook.Shade(body, 0.2f));
    }

    /// <summary>The palette of a colour name, or none for a name outside the six.</summary>
    public static DummyLook.Palette? Find(string name) => palettes.GetValueOrDefault(name);

    /// <summary>The body colour of a colour name (for the panel's buttons).</summary>
    public static Color Swatch(string name) => palettes.TryGetValue(name, out var p) ? p.Body : Color.White;

    /// <summary>A material per colour, named as the scene names them ("bot_violet_color").</summary>
    public static Material NewMaterial(string name) => new("bot_" + name + "_color") { Color = Color.White };

    /// <summary>Gives every bone's renderer of a bot (in slot order) the palette's part and the material.</summary>
    public static void Dress(Renderer?[] renderers, DummyLook.Palette palette, Material material)
    {
        for (int slot = 0; slot < renderers.Length && slot < BodySlot.Count; slot++)
        {
            if (renderers[slot] is not MeshRenderer r || r.IsDestroyed) continue;
            r.Mesh = DummyLook.PartMesh(palette, slot);
            r.SharedMaterial = material;
        }
    }
}
