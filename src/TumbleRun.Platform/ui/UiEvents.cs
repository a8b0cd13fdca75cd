using System.Numerics;
using System.Runtime.CompilerServices;

namespace TumbleRun.Platform;

/// <summary>
/// Routes the pointer and the keyboard to the interface widgets of one engine, right after input
/// is read and before any component's hook: a press goes to the topmost widget under it (an open
/// dropdown list first, then by canvas order and drawing order) and is claimed, so nothing under
/// the widget sees it; that widget follows the drag and hears the release. A press anywhere else
/// closes an open dropdown list and ends the edit of a focused input field. The focused field
/// holds the keyboard. The mouse wheel scrolls the scroll view under the pointer.
/// </summary>
public sealed class UiEvents
{
    private static readonly ConditionalWeakTable<Engine, UiEvents> all = new();

    private readonly List<Widget> widgets = new();
    private readonly List<int> pathA = new(), pathB = new();
    private readonly Engine engine;
    private Widget? captured;

    private UiEvents(Engine engine) => this.engine = engine;

    public static UiEvents Of(Engine engine) => all.GetValue(engine, e => new UiEvents(e));

    /// <summary>The input field that has the keyboard, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>The dropdown whose list is open, if any.</summary>
    public Dropdown? OpenDropdown { get; internal set; }

    /// <summary>The widget following the current press, if any.</summary>
    public Widget? Captured => captured;

    internal void Add(Widget w)
    {
        if (!widgets.Contains(w)) widgets.Add(w);
    }

    internal void Remove(Widget w)
    {
        widgets.Remove(w);
        if (captured == w) captured = null;
        if (Focused == w) Focus(null);
        if (OpenDropdown == w) OpenDropdown = null;
    }

    /// <summary>Gives the keyboard to <paramref name="field"/> (none: to nobody); the field that had it ends its edit.</summary>
    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.Blurred();
    }

    public void Route(InputState input)
    {
        var pos = input.PointerPosition;
        // a press the screens kept for themselves (a host's pop-up took it) reaches no widget
        if (input.PointerDown && !input.PointerClaimed)
        {
            var hit = TopmostAt(pos);
            if (OpenDropdown is { } open && (hit == null || !open.Owns(hit))) open.Hide();
            if (Focused is { } f && hit != f) Focus(null);
            if (hit != null)
            {
                input.ClaimPointer();
                captured = hit;
                hit.Press(pos);
            }
        }
        else if (captured != null && input.PointerHeld)
        {
            captured.Drag(pos);
        }

        if (captured != null && (input.PointerUp || !input.PointerHeld))
        {
            var c = captured;
            captured = null;
            c.Release(pos, c.IsLive && c.HitTest(pos));
        }

        if (input.ScrollDelta != 0f)
        {
            var over = TopmostAt(pos);
            for (var t = over?.Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } sv) { sv.Wheel(input.ScrollDelta); break; }
        }

        if (Focused is { } focused)
        {
            input.ClaimKeyboard();
            focused.Keys(input);
        }
        else input.ReleaseKeyboard();
    }

    /// <summary>The topmost live widget under a picture pixel (y up), or none.</summary>
    public Widget? TopmostAt(Vector2 screen)
    {
        Widget? best = null;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.IsLive || !w.HitTest(screen) || !InsideMasks(w, screen) || !Screens.Of(engine).Takes(w.SceneObject)) continue;
            if (best == null || Above(w, best)) best = w;
        }
        return best;
    }

    /// <summary>Whether a picture pixel of <paramref name="w"/> shows through the masks above it (a scroll view's window).</summary>
    internal static bool InsideMasks(Component w, Vector2 screen)
    {
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is not { IsActiveAndEnabled: true }) continue;
            var r = t.SceneObject.GetComponent<RectTransform>();
            if (r != null && !r.ContainsScreenPoint(screen)) return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="a"/> is drawn over <paramref name="b"/>.</summary>
    private bool Above(Widget a, Widget b)
    {
        int ca = a.Rect?.Canvas?.SortOrder ?? 0, cb = b.Rect?.Canvas?.SortOrder ?? 0;
        if (ca != cb) return ca > cb;
        Path(a.Transform, pathA);
        Path(b.Transform, pathB);
        int n = Math.Min(pathA.Count, pathB.Count);
        for (int i = 0; i < n; i++)
            if (pathA[i] != pathB[i]) return pathA[i] > pathB[i];
        // one holds the other: the inner one is drawn later
        return pathA.Count > pathB.Count;
    }

    private static void Path(Transform t, List<int> into)
    {
        into.Clear();
        for (var p = t; p != null; p = p.Parent) into.Add(p.SiblingIndex);
        into.Reverse();
    }
}
