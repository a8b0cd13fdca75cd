using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>How the widgets that build their own parts (a dropdown's list) look.</summary>
public sealed class WidgetStyle
{
    public Sprite? Panel;
    public Color ListBackground = new(0.16f, 0.18f, 0.28f, 0.98f);
    public Color Option = new(0.26f, 0.3f, 0.45f, 1f);
    public Color Selected = new(1f, 0.55f, 0.15f, 1f);
    public Color Text = Color.White;
    public float FontSize = 36f;
    public float OptionHeight = 72f;
    public int Layer = 5;
}

/// <summary>
/// A choice of one option: a click opens the list of options over everything else (below the
/// dropdown, or above it when there is no room below); a click on an option chooses it and closes
/// the list, a click outside closes it. <see cref="captionText"/> shows the chosen option.
/// </summary>
public sealed class Dropdown : Widget
{
    private int value;

    public List<string> options = new();
    public UIText? captionText;
    public Action<int>? onValueChanged;
    public WidgetStyle style = new();

    [RuntimeState] private SceneObject? list;

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public bool IsOpen => list is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The open list, for tests and the router.</summary>
    public SceneObject? List => list;

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged?.Invoke(v);
    }

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (captionText != null) captionText.Text = value < options.Count ? options[value] : "";
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshShownValue();
    }

    protected override void OnDisabled()
    {
        Hide();
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        if (list is { IsDestroyed: false } l) Engine.Destroy(l);
    }

    protected override void OnRelease(Vector2 screen, bool over)
    {
        if (!over) return;
        if (IsOpen) Hide();
        else Show();
    }

    /// <summary>Whether a widget belongs to this dropdown (itself or an option of its list).</summary>
    internal bool Owns(Widget w) => w == this || (list != null && w.Transform.IsChildOf(list.Transform));

    public void Show()
    {
        var rect = Rect;
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null) return;
        if (list is { IsDestroyed: false }) Engine.DestroyImmediate(list);

        // The list stands on the canvas itself, drawn after everything, at the dropdown's place.
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetCanvasCorners(corners);
        float left = MathF.Min(corners[0].X, corners[1].X), right = MathF.Max(corners[2].X, corners[3].X);
        float bottom = MathF.Min(corners[0].Y, corners[3].Y), top = MathF.Max(corners[1].Y, corners[2].Y);
        float h = options.Count * style.OptionHeight + 16f;
        var cr = canvas.Rect;
        bool below = bottom - h >= cr.Y || top + h > cr.YMax;
        float y = below ? bottom - h / 2 : top + h / 2;

        list = new SceneObject(SceneObject.Name + " list") { Layer = style.Layer };
        list.Transform.SetParent(canvas.Transform, false);
        list.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2((left + right) / 2, y), new Vector2(right - left, h));
        var back = list.AddComponent<Image>();
        back.Sprite = style.Panel;
        back.Type = style.Panel != null ? ImageType.Sliced : ImageType.Simple;
        back.Color = style.ListBackground;
        list.AddComponent<PressBlocker>();
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var o = new SceneObject("option " + i) { Layer = style.Layer };
            o.Transform.SetParent(list.Transform, false);
            float oy = h / 2 - 8f - style.OptionHeight * (i + 0.5f);
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, oy), new Vector2(right - left - 16f, style.OptionHeight - 6f));
            var img = o.AddComponent<Image>();
            img.Sprite = style.Panel;
            img.Type = style.Panel != null ? ImageType.Sliced : ImageType.Simple;
            img.Color = i == value ? style.Selected : style.Option;
            var b = o.AddComponent<Button>();
            b.targetGraphic = img;
            b.onClick = () => Choose(index);
            var label = new SceneObject("label") { Layer = style.Layer };
            label.Transform.SetParent(o.Transform, false);
            label.AddComponent<RectTransform>().Stretch(8f);
            var t = label.AddComponent<UIText>();
            t.Text = options[i];
            t.FontSize = style.FontSize;
            t.Color = style.Text;
            t.RichText = false;
        }
        Events.OpenDropdown = this;
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    public void Hide()
    {
        if (list is { IsDestroyed: false } l)
        {
            l.SetActive(false);
            Engine.Destroy(l);
        }
        list = null;
        if (SceneObject.Scene != null && Events.OpenDropdown == this) Events.OpenDropdown = null;
    }
}
