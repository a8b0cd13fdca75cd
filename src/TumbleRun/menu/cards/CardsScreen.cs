using System.Globalization;
using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Menu.Cards;

/// <summary>
/// The cards of the suits side by side on a strip the player drags: each shows how many of the
/// suit's eleven parts are owned and its coin reward. On release the strip snaps to the nearest
/// card; a tap on a card brings it to the middle. The menu hero beside it wears the owned parts of
/// the middle card's suit and turns once per card scrolled.
/// </summary>
public sealed class CardsScreen : GameComponent, IPointerTarget
{
    /// <summary>
    /// Both names are matched against the object under the pointer, and the card name also picks
    /// out the cards to clear and count, so the built objects must carry exactly these.
    /// </summary>
    public const string StripName = "Suits_container";
    public const string CardName = "ItemSuitCards";

    public SceneObject?[] startObjects = [];
    public Camera? cameraUI;
    public HeroInMenu? heroInMenuScript;
    public SceneObject? container_items;
    public SceneObject? costume_item;
    public SceneObject? heroContainer;
    /// <summary>
    /// The strip's position when the press began. The drag target is measured from here and not
    /// from the moving strip, so the easing does not add up from frame to frame.
    /// </summary>
    [RuntimeState] private Vector3 currentMenuItemsPos;
    [RuntimeState] private Vector3 startPress;
    [RuntimeState] private Vector3 currentPress;
    [RuntimeState] private float distantion;
    [RuntimeState] private float moveX;
    [RuntimeState] private bool mousePress;
    /// <summary>
    /// Set once a press passes the drag threshold and cleared only by the next press on the strip,
    /// so the release can still tell a drag from a tap.
    /// </summary>
    [RuntimeState] private bool mouseMove;
    [RuntimeState] private int currentShowItem;
    /// <summary>
    /// Place in suits_list of the card in the middle or on its way there: it is set when the move
    /// starts, before the tween ends.
    /// </summary>
    public int currentSuit;
    /// <summary>
    /// Distance between card centres. The cards' colliders are 5.8 wide, which leaves a gap of 2
    /// where only the strip's own collider is hit.
    /// </summary>
    [RuntimeState] private float dist_items = 7.8f;

    public float DistItems => dist_items;

    /// <summary>The coins a complete suit's card pays, by the suit's place in the list.</summary>
    public static int CoinPrice(int index) => index switch
    {
        0 => 500,
        1 => 600,
        2 => 750,
        3 => 1000,
        >= 4 and <= 9 => 2000,
        _ => 0,
    };

    /// <summary>How many of a suit's parts are owned (price 0).</summary>
    public int OwnedParts(string suit)
    {
        var price = PublicParam.GetSuitPrice(suit);
        int owned = 0;
        if (price == null) return 0;
        for (int i = 0; i < SuitCatalogue.SlotCount && i < price.Count; i++)
            if (price[i] == 0) owned++;
        return owned;
    }

    public bool CheckRevardedSuit(string name) => PublicParam.suits_full_rewarded.Contains(name);

    /// <summary>The card index a strip position snaps to: the nearest, the even one at exactly halfway.</summary>
    public static int SnapIndex(float x, float dist) => (int)MathF.Round(x / dist, MidpointRounding.ToEven);

    // The cards, one a suit, are made once (when the run starts, see MakeCards) and only brought up
    // to date when the screen opens: an open makes nothing.
    [RuntimeState] private readonly List<SceneObject> cards = new();

    /// <summary>"0/11" to "11/11": a card's count of owned parts.</summary>
    private static readonly string[] OwnedTexts = [.. Enumerable.Range(0, SuitCatalogue.SlotCount + 1).Select(n => n.ToString(CultureInfo.InvariantCulture) + "/11")];

    /// <summary>Makes the cards for the suits of the list, unless they are made.</summary>
    public void MakeCards()
    {
        if (container_items == null || costume_item == null) return;
        int wanted = PublicParam.suits_list.Count;
        if (cards.Count == wanted && cards.TrueForAll(c => !c.IsDestroyed)) return;
        var strip = container_items.Transform;
        for (int i = strip.ChildCount - 1; i >= 0; i--)
        {
            var child = strip.GetChild(i).SceneObject;
            if (child.Name != CardName) continue;
            child.Transform.SetParent(null, false);
            Destroy(child);
        }
        cards.Clear();
        for (int i = 0; i < wanted; i++)
        {
            var card = Instantiate(costume_item, Vector3.Zero, Quaternion.Identity);
            card.Transform.SetParent(strip, false);
            card.Name = CardName;
            cards.Add(card);
        }
    }

    protected override void OnEnabled()
    {
        if (container_items == null) return;
        var strip = container_items.Transform;
        strip.LocalPosition = Vector3.Zero;
        MakeCards();
        var list = PublicParam.suits_list;
        var icons = PublicParam.suitIconsSetStatic;
        var backs = PublicParam.suitBgSetStatic;
        if (costume_item != null)
        {
            for (int i = 0; i < list.Count && i < cards.Count; i++)
            {
                var name = list[i];
                var card = cards[i];
                card.Transform.LocalPosition = new Vector3(dist_items * i, 0f, -0.5f);
                var item = card.GetComponent<FullSuitItem>();
                if (item != null)
                {
                    item.coin_price = CoinPrice(i);
                    item.suit_name = name;
                }
                int owned = OwnedParts(name);
                if (Part(card, CountPart)?.GetComponentInChildren<TextMesh>(true) is { } count)
                    count.Text = (uint)owned < (uint)OwnedTexts.Length ? OwnedTexts[owned] : owned.ToString(CultureInfo.InvariantCulture) + "/11";
                bool rewarded = CheckRevardedSuit(name);
                if (rewarded) item?.Set_Hide();
                else if (owned == SuitCatalogue.SlotCount) item?.Set_Active();
                else item?.Set_inactive();
                if (icons == null) continue;
                for (int k = 0; k < icons.Length; k++)
                {
                    if (icons[k] is not Sprite icon || icon.Name != name) continue;
                    if (Part(card, IconPart)?.GetComponent<SpriteRenderer>() is { } pic) pic.Sprite = icon;
                    var holder = Part(card, BackgroundPart);
                    if (backs != null && k < backs.Length && holder != null && Child(holder, 0)?.GetComponent<SpriteRenderer>() is { } back
                        && backs[k] is Sprite bgSprite)
                        back.Sprite = bgSprite;
                }
            }
        }
        if (heroContainer != null)
        {
            heroContainer.Transform.LocalScale = new Vector3(3f);
            this.TweenScale(heroContainer.Transform, 6.5f, 0.2f);
        }
        currentSuit = 0;
        if (list.Count > 0) heroInMenuScript?.WearOneSuit(list[0]);
        for (int i = 0; i < startObjects.Length; i++) startObjects[i]?.SetActive(false);
        currentShowItem = 0;
        StartRoutine(nameof(ShowItems), ShowItems());
    }

    protected override void OnDisabled() => StopRoutine(nameof(ShowItems));

    /// <summary>
    /// Reveals the start objects one by one, 0.1 apart, and ends once currentShowItem passes the
    /// last. OnEnabled hides them and resets that index before starting it.
    /// </summary>
    private IEnumerator<float> ShowItems()
    {
        while (true)
        {
            yield return 0.1f;
            if (currentShowItem >= startObjects.Length) yield break;
            var o = startObjects[currentShowItem];
            if (o != null)
            {
                o.Transform.LocalScale = new Vector3(0.5f);
                o.SetActive(true);
                this.TweenScale(o.Transform, 1f, 0.2f).SetEase(Ease.OutBack);
            }
            currentShowItem++;
        }
    }

    protected override void OnUpdate()
    {
        if (container_items == null || cameraUI == null) return;
        var strip = container_items.Transform;
        var input = Input;
        if (input.PointerDown && input.PressTarget == this && HitName(out _) is StripName or CardName)
        {
            currentMenuItemsPos = strip.LocalPosition;
            startPress = Viewport();
            mousePress = true;
            mouseMove = false;
        }
        if (input.PointerUp)
        {
            startPress = Vector3.Zero;
            mousePress = false;
            distantion = 0f;
            // The strip's x is zero or negative, so k is too: at x = -10, -10 / 7.8 is about
            // -1.28, k is -1, the strip goes to -7.8 and card 1 is shown.
            int k = SnapIndex(strip.LocalPosition.X, dist_items);
            this.TweenMoveAxis(strip, Axis.X, k * dist_items, 0.2f);
            var list = PublicParam.suits_list;
            // Only a direct child of the strip counts, since its sibling index is used as the
            // card's index.
            if (HitName(out var hit) == CardName && !mouseMove && hit != null && hit.Transform.Parent == strip)
            {
                int index = hit.Transform.SiblingIndex;
                this.TweenMoveAxis(strip, Axis.X, -dist_items * index, 0.3f);
                currentSuit = index;
                if (index < list.Count) heroInMenuScript?.WearOneSuit(list[index]);
                return;
            }
            int at = Math.Abs(k);
            // The hero is dressed again only if the snap ends on another card.
            if (at != currentSuit)
            {
                currentSuit = at;
                if (at < list.Count) heroInMenuScript?.WearOneSuit(list[at]);
            }
        }
        if (mousePress)
        {
            currentPress = Viewport();
            StripDrag.Measure(startPress, currentPress, out distantion, out moveX);
        }
        // Release zeroes distantion and mousePress above, so a drag step cannot pull against the
        // snap just started.
        if (distantion > StripDrag.DragThreshold && mousePress)
        {
            mouseMove = true;
            // With the strip pressed at 0 and moveX 0.1, the target is -3.5; at a frame time of
            // 1/60 a quarter of the way is covered, giving -0.875.
            float x = StripDrag.Follow(strip.LocalPosition.X, currentMenuItemsPos.X, moveX, Time.DeltaTime);
            // Holds the strip between its first and last card: with ten cards x stays within -70.2
            // and 0.
            x = Math.Clamp(x, dist_items * (1 - CardCount(strip)), 0f);
            strip.LocalPosition = new Vector3(x, 0f, 0f);
        }
        // Read from the strip's position in frames without a press too, so the hero also turns
        // while a tween moves the strip. Half a card, x = -3.9, gives -180 degrees.
        if (heroContainer != null)
            heroContainer.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, strip.LocalPosition.X / dist_items * 360f, 0f));
    }

    /// <summary>Brings the card <paramref name="step"/> places on to the middle, as a tap on it would (a pad's shoulder buttons), held to the strip's ends.</summary>
    public void ShowNeighbour(int step)
    {
        if (container_items == null) return;
        var strip = container_items.Transform;
        int count = CardCount(strip);
        if (count == 0) return;
        // Counts from currentSuit, not from the strip's position, so quick repeated steps add up
        // while the strip is still moving. On the last of ten cards, a step of 1 stays at index 9.
        int index = Math.Clamp(currentSuit + step, 0, count - 1);
        this.TweenMoveAxis(strip, Axis.X, -dist_items * index, 0.3f);
        currentSuit = index;
        var list = PublicParam.suits_list;
        if (index < list.Count) heroInMenuScript?.WearOneSuit(list[index]);
    }

    private static int CardCount(Transform strip)
    {
        int n = 0;
        for (int i = 0; i < strip.ChildCount; i++)
            if (strip.GetChild(i).SceneObject.Name == CardName) n++;
        return n;
    }

    private static SceneObject? Child(SceneObject o, int i) =>
        o.Transform.ChildCount > i ? o.Transform.GetChild(i).SceneObject : null;

    /// <summary>The parts of a card, found by name: a part added to the card cannot shift the others.</summary>
    public const string BackgroundPart = "background", CountPart = "count", IconPart = "icon";

    private static SceneObject? Part(SceneObject card, string name) => card.Transform.Find(name)?.SceneObject;

    private Vector3 Viewport() => cameraUI!.ScreenToViewportPoint(Input.PointerPosition);

    /// <summary>A press on the strip belongs to it: it lies over the play screen's tap zone.</summary>
    public bool HitPointer(System.Numerics.Vector2 screen, out PointerHit hit) =>
        StripDrag.HitPointer(cameraUI, Engine.Physics, screen, StripName, CardName, out hit);

    /// <summary>
    /// Needs cameraUI to be set, which OnUpdate checks before calling; gives null when nothing lies
    /// under the pointer.
    /// </summary>
    private string? HitName(out SceneObject? hitObject)
    {
        hitObject = StripDrag.ObjectUnder(cameraUI!, Engine.Physics, Input.PointerPosition);
        return hitObject?.Name;
    }
}
