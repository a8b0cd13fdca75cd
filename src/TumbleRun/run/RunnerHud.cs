using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Run;

/// <summary>
/// The play screen's pieces that show the hero's damage: the armour counter with its shield, the
/// shields that fly to it on a hit, the damage icons (a little figure, one icon per body slot) and
/// the red frame. The counter and the flying shields are 3D objects in front of an interface
/// camera (the shields fly in its world); the icons and the frame are interface images.
/// </summary>
public static class RunnerHud
{
    /// <summary>The interface layer, which only the interface camera draws.</summary>
    public const int Layer = HeroInMenu.InterfaceLayer;

    public static readonly Color IconIdle = new(1f, 1f, 1f, 0.85f);

    public sealed class Parts
    {
        public required Camera Camera { get; init; }
        public required TextMesh Counter { get; init; }
        public required DefenseAnimation Shields { get; init; }
        public required DamageInformer Icons { get; init; }
        public required SceneObject RedFrame { get; init; }
    }

    /// <summary>
    /// Builds the pieces into <paramref name="scene"/>: an orthographic interface camera far from the
    /// course (it draws only the interface layer, over the main picture), the counter at the top,
    /// the shields' start low in the middle, and an overlay canvas with the icons and the frame.
    /// </summary>
    public static Parts Build(Scene scene, Vector3 cameraAt)
    {
        var camObj = new SceneObject("UI Camera", scene) { Layer = Layer };
        camObj.Transform.Position = cameraAt;
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.Depth = 10f;
        cam.CullingMask = 1 << Layer;
        cam.ClearFlags = CameraClear.DepthOnly;
        cam.NearClip = 0.1f;
        cam.FarClip = 20f;

        // The counter: a shield and the armour figure, top left of centre.
        var shieldSprite = Icons.Shield;
        var badge = Child(camObj, "ArmourShield", new Vector3(-0.55f, 4.15f, 6f));
        badge.Transform.LocalScale = new Vector3(0.75f);
        badge.AddComponent<SpriteRenderer>().Sprite = shieldSprite;
        var counterObj = Child(camObj, "ArmourCounter", new Vector3(0.35f, 4.15f, 6f));
        var counter = counterObj.AddComponent<TextMesh>();
        counter.Text = "11";
        counter.CharacterSize = 0.7f;
        counter.Color = Color.White;
        counter.Outline = 0.06f;
        counter.OutlineColor = new Color(0.08f, 0.1f, 0.25f, 0.9f);

        // Shields start low in the middle and fly to the badge.
        var start = Child(camObj, "ShieldsStart", new Vector3(0f, -1.2f, 8f));
        // The flight sets each copy's scale to 1, so the picture sits on a smaller child.
        var template = new SceneObject("Shield") { Layer = Layer };
        var picture = new SceneObject("Picture") { Layer = Layer };
        picture.Transform.SetParent(template.Transform, false);
        picture.Transform.LocalScale = new Vector3(0.42f);
        picture.AddComponent<SpriteRenderer>().Sprite = shieldSprite;
        var shieldsObj = Child(camObj, "ShieldFlight", Vector3.Zero);
        var shields = shieldsObj.AddComponent<DefenseAnimation>();
        shields.start_point = start;
        shields.end_point = badge;
        shields.shield = template;

        var canvasObj = new SceneObject("DamageCanvas", scene) { Layer = Layer };
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        var icons = BuildIcons(canvasObj);
        var frame = BuildRedFrame(canvasObj);

        return new Parts { Camera = cam, Counter = counter, Shields = shields, Icons = icons, RedFrame = frame };
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name) { Layer = Layer };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>Where each slot's icon sits in the little figure (reference pixels from its centre) and its size.</summary>
    private static (Vector2 at, Vector2 size) IconPlace(int slot) => slot switch
    {
        BodySlot.Head => (new(0, 92), new(46, 46)),
        BodySlot.Torso => (new(0, 38), new(54, 58)),
        BodySlot.Pelvis => (new(0, -6), new(46, 24)),
        BodySlot.UpperArmLeft => (new(-42, 46), new(20, 40)),
        BodySlot.LowerArmLeft => (new(-42, 4), new(18, 40)),
        BodySlot.UpperArmRight => (new(42, 46), new(20, 40)),
        BodySlot.LowerArmRight => (new(42, 4), new(18, 40)),
        BodySlot.UpperLegLeft => (new(-14, -44), new(22, 48)),
        BodySlot.LowerLegLeft => (new(-14, -96), new(20, 48)),
        BodySlot.UpperLegRight => (new(14, -44), new(22, 48)),
        _ => (new(14, -96), new(20, 48)),
    };

    /// <summary>The damage icons: a little white figure at the top right; a slot's icon takes a colour when its part comes off.</summary>
    public static DamageInformer BuildIcons(SceneObject canvas)
    {
        var figure = new SceneObject("DamageIcons") { Layer = Layer };
        figure.Transform.SetParent(canvas.Transform, false);
        figure.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -150), new Vector2(150, 260));
        var informer = figure.AddComponent<DamageInformer>();
        for (int slot = 0; slot < BodySlot.Count; slot++)
        {
            var (at, size) = IconPlace(slot);
            var o = new SceneObject("Icon" + BodySlot.Name(slot)) { Layer = Layer };
            o.Transform.SetParent(figure.Transform, false);
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
            var img = o.AddComponent<Image>();
            img.Sprite = slot == BodySlot.Head ? Icons.Disc : Icons.Panel;
            img.Type = slot == BodySlot.Head ? ImageType.Simple : ImageType.Sliced;
            img.Color = IconIdle;
            informer.damageImages[slot] = img;
        }
        return informer;
    }

    private static readonly Lazy<Sprite> frameSprite = new(RedFrameSprite);

    private static Sprite RedFrameSprite()
    {
        var s = Sprite.Create("red_frame", 64, 64, p =>
        {
            p.Rectangle(new Rect(0, 0, 64, 64), new Color(1f, 0.08f, 0.06f, 0.8f));
            // A soft hole: the red fades in over the outer third towards each edge.
            var c = new Vector2(32, 32);
            p.Cut(q =>
            {
                var d = Vector2.Abs(q - c) - new Vector2(12);
                float outside = Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - 8f;
                return outside / 7f;
            });
        });
        s.Border = new Vector4(24, 24, 24, 24);
        return s;
    }

    /// <summary>The red frame round the screen, off until the armour runs low.</summary>
    public static SceneObject BuildRedFrame(SceneObject canvas)
    {
        var o = new SceneObject("RedFrame") { Layer = Layer };
        o.Transform.SetParent(canvas.Transform, false);
        o.AddComponent<RectTransform>().Stretch();
        var img = o.AddComponent<Image>();
        img.Sprite = frameSprite.Value;
        img.Type = ImageType.Sliced;
        o.SetActive(false);
        return o;
    }

    /// <summary>Wires a hero to the pieces.</summary>
    public static void Wire(HeroController hero, Parts hud)
    {
        hero.cameraUiCamera = hud.Camera;
        hero.defense_game_txt = hud.Counter;
        hero.defenseAnim = hud.Shields;
        hero.damageInformer = hud.Icons;
        hero.red_frame_damage = hud.RedFrame;
    }
}
