using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.Scenes;

/// <summary>
/// Small builders for interface elements on a canvas: positions and sizes are reference pixels of
/// the 1080 × 1920 portrait canvas, measured from its centre with y up. Everything is put on the
/// interface layer.
/// </summary>
public static class UiKit
{
    public const int UiLayer = 5;

    public static readonly Color Dim = new(0.05f, 0.06f, 0.12f, 0.6f);
    public static readonly Color PanelColour = new(1f, 1f, 1f, 0.97f);
    public static readonly Color Accent = new(1f, 0.55f, 0.15f, 1f);
    public static readonly Color Good = new(0.25f, 0.78f, 0.4f, 1f);
    public static readonly Color Calm = new(0.24f, 0.5f, 0.95f, 1f);

    /// <summary>An empty element under <paramref name="parent"/>, centred at <paramref name="at"/>.</summary>
    public static SceneObject Element(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name) { Layer = UiLayer };
        o.Transform.SetParent(parent, false);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), at, size);
        return o;
    }

    /// <summary>An element that fills its parent.</summary>
    public static SceneObject Fill(Transform parent, string name)
    {
        var o = new SceneObject(name) { Layer = UiLayer };
        o.Transform.SetParent(parent, false);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    public static Image Picture(Transform parent, string name, Vector2 at, Vector2 size, Sprite? sprite, Color colour, bool sliced = false)
    {
        var img = Element(parent, name, at, size).AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = colour;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.PreserveAspect = !sliced && sprite != null;
        return img;
    }

    public static Image Backdrop(Transform parent, string name, Color colour)
    {
        var o = Fill(parent, name);
        var img = o.AddComponent<Image>();
        img.Color = colour;
        return img;
    }

    public static UIText Label(Transform parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color colour,
        TextAnchor align = TextAnchor.MiddleCenter, float outline = 0f)
    {
        var t = Element(parent, name, at, size).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = colour;
        t.Alignment = align;
        if (outline > 0)
        {
            t.Outline = outline;
            t.OutlineColor = new Color(0.08f, 0.08f, 0.15f, 0.9f);
        }
        return t;
    }

    /// <summary>A rounded button with an optional icon and caption; <paramref name="click"/> runs on a completed press.</summary>
    public static HudButton Button(Transform parent, string name, Vector2 at, Vector2 size, Color colour, Sprite? icon, string? caption,
        Action? click, float fontSize = 44f)
    {
        var bg = Picture(parent, name, at, size, HudArt.Shared.Panel, colour, sliced: true);
        var o = bg.SceneObject;
        if (icon != null)
        {
            float side = MathF.Min(size.X, size.Y) * 0.62f;
            var iconAt = caption == null ? Vector2.Zero : new Vector2(-size.X / 2 + size.Y / 2, 0);
            Picture(o.Transform, "icon", iconAt, new Vector2(side), icon, Color.White);
        }
        if (caption != null)
        {
            float left = icon == null ? 0 : size.Y * 0.4f;
            Label(o.Transform, "caption", caption, new Vector2(left, 0), new Vector2(size.X - left * 2, size.Y), fontSize, Color.White, outline: 3f);
        }
        var b = o.AddComponent<HudButton>();
        b.onClick = click;
        return b;
    }

    /// <summary>
    /// Keeps <paramref name="o"/> (a child of a canvas) at its edges when the window is wider or
    /// taller than the reference canvas: x −1 left, 1 right; y −1 bottom, 1 top; 0 centred.
    /// </summary>
    public static T AtEdge<T>(T o, float x, float y) where T : class
    {
        var obj = o switch { SceneObject so => so, Component c => c.SceneObject, _ => throw new ArgumentException("not a scene object or component", nameof(o)) };
        obj.AddComponent<EdgeAnchor>().Side = new Vector2(x, y);
        return o;
    }

    /// <summary>Makes an element as wide as its parent, less the reference width it was given less its own.</summary>
    public static T Across<T>(T o) where T : class
    {
        var obj = o switch { SceneObject so => so, Component c => c.SceneObject, _ => throw new ArgumentException("not a scene object or component", nameof(o)) };
        var rt = obj.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0f, rt.AnchorMin.Y);
        rt.AnchorMax = new Vector2(1f, rt.AnchorMax.Y);
        rt.SizeDelta = new Vector2(rt.SizeDelta.X - ReferenceWidth, rt.SizeDelta.Y);
        return o;
    }

    /// <summary>The reference canvas's width, in reference pixels.</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>A flat object of the 3D interface (text, sprites) under a canvas: units are canvas pixels.</summary>
    public static SceneObject Node(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = UiLayer };
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>A 3D text; <paramref name="lineHeight"/> in the parent's units.</summary>
    public static TextMesh Text3D(Transform parent, string name, string text, Vector3 at, float lineHeight, Color colour,
        TextAnchor anchor = TextAnchor.MiddleCenter, float alignment = 0.5f)
    {
        var t = Node(parent, name, at).AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = lineHeight;
        t.Color = colour;
        t.Anchor = anchor;
        t.Alignment = alignment;
        t.Outline = 0.08f;
        t.OutlineColor = new Color(0.08f, 0.08f, 0.15f, 0.85f);
        return t;
    }

    /// <summary>A 3D sprite <paramref name="side"/> units tall (its width follows the sprite's shape).</summary>
    public static SpriteRenderer Sprite3D(Transform parent, string name, Sprite sprite, Vector3 at, float side, Color colour)
    {
        var o = Node(parent, name, at);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = colour;
        float unit = sprite.Height / sprite.PixelsPerUnit;
        o.Transform.LocalScale = new Vector3(side / unit);
        return r;
    }
}
