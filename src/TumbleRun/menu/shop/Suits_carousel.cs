/*
 * Rebuilds the strip from the suit list each time it is enabled, one item per suit with a matching
 * icon, then selects the current suit. OnUpdate turns the pointer into strip movement: a press
 * records where strip and pointer were, ScrollMenu drags or coasts from there, and a release
 * without a drag starts SettSelectSuit. A tap, a shoulder button and the opening selection all end
 * in that routine, which hands the index to ShopScript.SetSutsId. That index serves both as
 * sibling index in the strip and as position in PublicParam.suits_list, so the two orders must
 * agree.
 */
using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Menu.Shop;

/// <summary>
/// The strip of suit icons above the shop's slots: dragged sideways with a short coast after a
/// rightward fling; a tap (a press that moved at most 0.02 of the screen) selects a suit, slides
/// it to the selection point and tells the shop. Items shrink and fade away from the centre;
/// locked suits carry a lock, date-opened suits a clock until their day.
/// </summary>
public sealed class Suits_carousel : GameComponent, IPointerTarget
{
    public const string StripName = "Suits_carousel";
    public const string ItemName = "ItemSuit";

    public Camera? cameraUI;
    public SceneObject? carousel;
    public ShopScript? shop_script;
    public Sprite? selectSprite;
    public Sprite? unselectSprite;
    public Sprite? lock_icon;
    public Sprite? clock_icon;
    public SceneObject? suit_item;
    /// <summary>
    /// Strip position when the press began; the drag is measured from it, not from the previous
    /// frame.
    /// </summary>
    [RuntimeState] private Vector3 currentMenuItemsPos;
    [RuntimeState] private Vector3 startPress;
    [RuntimeState] private Vector3 currentPress;
    [RuntimeState] private Vector3 lastPos;
    [RuntimeState] private float distantion;
    [RuntimeState] private float moveX;
    [RuntimeState] private Vector3 delta;
    /// <summary>
    /// Distance the coast still has to cover; it shrinks towards zero after the release.
    /// </summary>
    [RuntimeState] private float deltaX;
    /// <summary>
    /// Where the coast would end, set at the release.
    /// </summary>
    [RuntimeState] private Vector3 lastPosMove;
    [RuntimeState] private bool mousePress;
    /// <summary>
    /// Set once a press becomes a drag and kept after the release, since the coast depends on it;
    /// the next press on the strip clears it.
    /// </summary>
    [RuntimeState] private bool mouseMove;

    public bool Dragging => mousePress;
    public bool Moved => mouseMove;

    protected override void OnEnabled()
    {
        if (carousel == null) return;
        var strip = carousel.Transform;
        strip.LocalPosition = new Vector3(2.5f, 0f, 0f);
        // Goes backwards because detaching a child shifts the indices of those after it.
        for (int i = strip.ChildCount - 1; i >= 0; i--)
        {
            var child = strip.GetChild(i).SceneObject;
            // gone from the strip now, so indices count only the new items
            child.Transform.SetParent(null, false);
            Destroy(child);
        }
        var icons = PublicParam.suitIconsSetStatic;
        var list = PublicParam.suits_list;
        if (suit_item != null && icons != null)
        {
            int shown = PublicParam.GlobalLevel + 1;
            for (int i = 0; i < list.Count; i++)
            {
                for (int k = 0; k < icons.Length; k++)
                {
                    // The sprite's name ties an icon to its suit. Each suit needs exactly one
                    // match: a missing or doubled icon shifts the sibling indices of all later
                    // items away from their suit indices.
                    if (icons[k] is not Sprite icon || icon.Name != list[i]) continue;
                    var item = Instantiate(suit_item, Vector3.Zero, Quaternion.Identity);
                    item.Transform.SetParent(strip, false);
                    item.Transform.LocalPosition = new Vector3(3f * i + 1f, 0f, -0.5f);
                    item.Name = ItemName;
                    var picture = Renderer(item, 0);
                    if (picture != null) picture.Sprite = icon;
                    var status = item.Transform.ChildCount > 1 ? item.Transform.GetChild(1).SceneObject : null;
                    status?.SetActive(false);
                    int open = i < PublicParam.suitsOpenLevel.Count ? PublicParam.suitsOpenLevel[i] : 0;
                    // Date codes (1001 to 1999) usually get the lock here too, so the date check
                    // must come second to replace it. With code 1003 the clock shows until three
                    // days after gameTimeStart, then the icon is hidden. A suit with no entry
                    // counts as 0 and stays unlocked.
                    if (shown < open) ShowStatus(status, lock_icon);
                    if (TimerPopup.OpensByDate(open))
                    {
                        var left = TimerPopup.OpenMoment(PublicParam, i) - Engine.WallClock.Now;
                        if (TimerPopup.HasTimeLeft(left)) ShowStatus(status, clock_icon);
                        else status?.SetActive(false);
                    }
                }
            }
        }
        StartRoutine(nameof(SettSelectSuit), SettSelectSuit(GetSuutsId(), 0.1f));
        ItemsResize();
    }

    private static void ShowStatus(SceneObject? status, Sprite? icon)
    {
        if (status == null) return;
        status.SetActive(true);
        if (status.GetComponent<SpriteRenderer>() is { } r) r.Sprite = icon;
    }

    /// <summary>Index of the current suit in the suit list; 0 when it is not there.</summary>
    public int GetSuutsId()
    {
        int i = PublicParam.suits_list.IndexOf(PublicParam.current_suit);
        return i < 0 ? 0 : i;
    }

    /// <summary>
    /// Waits t seconds, then marks, slides and reports the suit at index id.
    /// </summary>
    private IEnumerator<float> SettSelectSuit(int id, float t)
    {
        yield return t;
        if (carousel == null) yield break;
        var strip = carousel.Transform;
        for (int i = 0; i < strip.ChildCount; i++)
        {
            if (strip.GetChild(i).SceneObject.GetComponent<SpriteRenderer>() is { } frame)
                frame.Sprite = i == id ? selectSprite : unselectSprite;
        }
        // Items sit at 3 * id + 1 in the strip, so this target brings the chosen one to 5 whatever
        // its index: for id 2, item 7 plus strip -2.
        this.TweenLocalMoveAxis(strip, Axis.X, -3f * id + 4f, 0.25f);
        // Updates PublicParam.current_suit, which GetSuutsId reads as the starting point of the
        // next step.
        shop_script?.SetSutsId(id);
    }

    /// <summary>Selects the suit <paramref name="step"/> places on from the current one (a pad's shoulder buttons), held to the strip's ends.</summary>
    public void SelectNeighbour(int step)
    {
        // An empty strip would give Math.Clamp an upper bound of -1, below its lower bound, and it
        // would throw.
        if (carousel == null || carousel.Transform.ChildCount == 0) return;
        int id = Math.Clamp(GetSuutsId() + step, 0, carousel.Transform.ChildCount - 1);
        StartRoutine(nameof(SettSelectSuit), SettSelectSuit(id, 0f));
    }

    protected override void OnUpdate()
    {
        if (carousel == null || cameraUI == null) return;
        var input = Input;
        if (input.PointerDown && input.PressTarget == this && HitName(out var hit) is StripName or ItemName)
        {
            _ = hit;
            currentMenuItemsPos = carousel.Transform.LocalPosition;
            startPress = Viewport();
            mousePress = true;
            mouseMove = false;
        }
        if (input.PointerUp)
        {
            deltaX = delta.X * 15f;
            startPress = Vector3.Zero;
            mousePress = false;
            distantion = 0f;
            // The coast runs from the release position to this point. Released at -3 with delta.X
            // 0.1, deltaX is 1.5 and the end is -1.5; a frame of 0.02 s cuts deltaX to 1.35 and
            // puts the strip at -2.85.
            lastPosMove = carousel.Transform.LocalPosition + delta * 15f;
            if (!mouseMove && HitName(out var item) == ItemName && item != null)
            {
                int index = item.Transform.SiblingIndex;
                // A sibling index means a suit only for direct children of this strip.
                if (item.Transform.Parent == carousel.Transform)
                    StartRoutine(nameof(SettSelectSuit), SettSelectSuit(index, 0.01f));
            }
        }
        ScrollMenu();
        ItemsResize();
    }

    private void ScrollMenu()
    {
        var strip = carousel!.Transform;
        float dt = Time.DeltaTime;
        int count = strip.ChildCount;
        if (mousePress)
        {
            currentPress = Viewport();
            StripDrag.Measure(startPress, currentPress, out distantion, out moveX);
        }
        if (distantion > StripDrag.DragThreshold && mousePress)
        {
            mouseMove = true;
            var now = Viewport();
            delta = (now - lastPos) * (dt * 160f);
            float x = StripDrag.Follow(strip.LocalPosition.X, currentMenuItemsPos.X, moveX, dt);
            strip.LocalPosition = new Vector3(Math.Clamp(x, -count - 7f, 4f), 0f, 0f);
            lastPos = now;
        }
        // Only a positive deltaX coasts, and mouseMove keeps a plain tap from reusing the delta of
        // an earlier drag.
        if (mouseMove && !mousePress && deltaX > 0.1f)
        {
            deltaX -= deltaX * Math.Clamp(dt * 5f, 0f, 1f);
            strip.LocalPosition = new Vector3(Math.Clamp(lastPosMove.X - deltaX, -count - 7f, 4f), 0f, 0f);
        }
    }

    /// <summary>Items fade out and shrink with their distance from the middle of the view.</summary>
    private void ItemsResize()
    {
        var strip = carousel!.Transform;
        for (int i = 0; i < strip.ChildCount; i++)
        {
            var child = strip.GetChild(i);
            float x = child.Position.X;
            // Uses world x, with 0 as the middle: opaque up to 4 units away, invisible from 5. At
            // 4.5 alpha is 0.5 and the scale 0.7; the scale stops shrinking at 0.5, reached at
            // 7.5.
            float alpha = 5f - MathF.Abs(x);
            Fade(child.SceneObject.GetComponent<SpriteRenderer>(), alpha);
            Fade(Renderer(child.SceneObject, 0), alpha);
            Fade(Renderer(child.SceneObject, 1), alpha);
            float s = Math.Clamp(1f - MathF.Abs(x / 15f), 0.5f, 1f);
            child.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private static void Fade(SpriteRenderer? r, float alpha)
    {
        if (r != null) r.Color = r.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>
    /// Child 0 of an item is the suit picture and child 1 the status icon; null when the item has
    /// too few children.
    /// </summary>
    private static SpriteRenderer? Renderer(SceneObject item, int child) =>
        item.Transform.ChildCount > child ? item.Transform.GetChild(child).SceneObject.GetComponent<SpriteRenderer>() : null;

    private Vector3 Viewport() => cameraUI!.ScreenToViewportPoint(Input.PointerPosition);

    /// <summary>A press on the strip belongs to it: it lies over the play screen's tap zone.</summary>
    public bool HitPointer(System.Numerics.Vector2 screen, out PointerHit hit) =>
        StripDrag.HitPointer(cameraUI, Engine.Physics, screen, StripName, ItemName, out hit);

    /// <summary>
    /// Null when nothing lies under the pointer, which matches neither name.
    /// </summary>
    private string? HitName(out SceneObject? hitObject)
    {
        hitObject = StripDrag.ObjectUnder(cameraUI!, Engine.Physics, Input.PointerPosition);
        return hitObject?.Name;
    }
}
