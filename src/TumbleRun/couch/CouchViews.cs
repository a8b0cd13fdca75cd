using System.Numerics;
using TumbleRun.Cameras;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Couch;

/// <summary>
/// The window split side by side into one view per player, player 1 on the left: each view's
/// camera follows its player's runner with the run's framing (camera zones change each view on
/// its own), and carries a tag at its top with the player's name, colour and armour. The race bar
/// and the level badge stay shared across the top. Once the finish begins, player 1's camera
/// takes the whole window again and follows whoever plays it.
/// </summary>
public sealed class CouchViews : GameComponent
{
    public const string ObjectName = "Couch Views";

    /// <summary>Canvas pixels from the top of the window to a view's tag.</summary>
    public const float TagBelowTop = 300f;

    /// <summary>One player's view: the camera rig, its camera, the tag on the HUD.</summary>
    public sealed class View
    {
        public required int Player { get; init; }
        public required CameraFollow Follow { get; init; }
        public required Camera Camera { get; init; }
        public required SceneObject Tag { get; init; }
        public SkyGradient? Sky { get; init; }
    }

    public readonly List<View> views = [];
    public Run.CameraUI? ui;
    public CouchRace? race;
    public Canvas? hud;
    public SkyGradient? mainSky;

    /// <summary>Player 1's counter in its view's tag, which follows the HUD's own counter.</summary>
    public TextMesh? heroArmour;

    private bool framed, whole;

    protected override void OnStart() => Split();

    /// <summary>Each camera takes its slice of the window.</summary>
    private void Split()
    {
        for (int i = 0; i < views.Count; i++) views[i].Camera.Rect = new Rect(i / (float)views.Count, 0f, 1f / views.Count, 1f);
    }

    protected override void OnUpdate()
    {
        if (whole) return;
        if (ui is { RunStarted: true } && !framed && ui.cameraFollowScript is { } main)
        {
            // the tap gave player 1's camera the run's framing: every view takes it
            framed = true;
            foreach (var v in views)
            {
                if (v.Follow == main) continue;
                v.Follow.angle = main.angle;
                v.Follow.height = main.height;
                v.Follow.distance = main.distance;
            }
        }
        if (race?.Winner != null)
        {
            Whole();
            return;
        }
        foreach (var v in views)
            if (v.Sky != null && mainSky != null) v.Sky.Gradient = mainSky.Gradient;
        if (heroArmour != null && ui?.defense_game_txt is { } counter)
        {
            heroArmour.Text = counter.Text;
            heroArmour.Color = counter.Color;
        }
        PlaceTags();
    }

    /// <summary>The middle of player <paramref name="player"/>'s view in canvas pixels (x, from the window's centre), or 0 when the window is not split.</summary>
    public float CentreX(int player)
    {
        if (whole || hud == null) return 0f;
        var r = hud.Rect;
        for (int i = 0; i < views.Count; i++)
            if (views[i].Player == player) return -r.Width * 0.5f + (i + 0.5f) * r.Width / views.Count;
        return 0f;
    }

    // a tag's reach from its middle: the colour mark's left edge, the armour figures' right end
    private const float TagLeft = 142f, TagRight = 160f;

    /// <summary>
    /// Each tag at the middle of its view; the first view's clear of the HUD's pause button at the
    /// top left, and all of them smaller when that view is too narrow for a whole tag beside the button.
    /// </summary>
    private void PlaceTags()
    {
        if (hud == null || views.Count == 0) return;
        var r = hud.Rect;
        float view = r.Width / views.Count, left = -r.Width * 0.5f;
        float clear = left + Run.Hud.PauseRight + 10f;
        float scale = Math.Clamp((left + view - 6f - clear) / (TagLeft + TagRight), 0.5f, 1f);
        foreach (var v in views)
        {
            float x = CentreX(v.Player);
            if (v.Player == views[0].Player) x = MathF.Max(x, clear + TagLeft * scale);
            v.Tag.Transform.LocalPosition = new Vector3(x, r.Height * 0.5f - TagBelowTop, 0f);
            v.Tag.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>The finish: player 1's camera fills the window, the other views and the tags go.</summary>
    private void Whole()
    {
        whole = true;
        foreach (var v in views)
        {
            v.Tag.SetActive(false);
            if (v.Follow == ui?.cameraFollowScript) v.Camera.Rect = new Rect(0f, 0f, 1f, 1f);
            else v.Camera.Enabled = false;
        }
    }

    // ---------------------------------------------------------------- building

    /// <summary>A camera rig like player 1's, following <paramref name="runner"/>, for a joined player's view.</summary>
    public static (CameraFollow follow, Camera camera, SkyGradient sky) BuildRig(Scene scene, Camera main, CameraFollow mainFollow, HeroController runner)
    {
        var rig = new SceneObject("Camera " + Dummy.PlayerName(runner.player));
        var follow = rig.AddComponent<CameraFollow>();
        var camObj = new SceneObject("View Camera " + runner.player.ToString(System.Globalization.CultureInfo.InvariantCulture));
        camObj.Transform.SetParent(rig.Transform, false);
        camObj.Transform.LocalPosition = main.Transform.LocalPosition;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = main.FieldOfView;
        cam.Depth = main.Depth;
        cam.CullingMask = main.CullingMask;
        cam.ClearFlags = main.ClearFlags;
        var sky = camObj.AddComponent<SkyGradient>();
        follow.cam = camObj;
        follow.target = runner.bodyHeroGa;
        follow.angle = mainFollow.angle;
        follow.side = mainFollow.side;
        follow.height = mainFollow.height;
        follow.distance = mainFollow.distance;
        var start = runner.bodyHeroGa?.Transform.Position ?? Vector3.Zero;
        rig.Transform.Position = start;
        rig.Transform.EulerAngles = new Vector3(0f, mainFollow.angle, 0f);
        camObj.Transform.Rotation = CameraFollow.LookAlong(start + new Vector3(0, CameraFollow.AimAbove, 0) - camObj.Transform.Position);
        scene.Add(rig);
        runner.сameraFollowObject = camObj;
        runner._сameraFollow = follow;
        return (follow, cam, sky);
    }

    /// <summary>A view's tag: the player's colour mark and name, and the armour counter beside a shield.</summary>
    public static (SceneObject tag, TextMesh armour) BuildTag(Transform hud, int player, Color colour, int armour)
    {
        var art = HudArt.Shared;
        var tag = UiKit.Node(hud, "view tag " + player.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector3.Zero);
        UiKit.Sprite3D(tag.Transform, "mark", art.Disc, new Vector3(-110, 0, 0), 64, colour);
        UiKit.Text3D(tag.Transform, "name", "P" + player.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(-68, 0, 0), 60, Color.White, TextAnchor.MiddleLeft, 0f);
        UiKit.Sprite3D(tag.Transform, "shield", art.Shield, new Vector3(48, 0, 0), 64, Color.White);
        var text = UiKit.Text3D(tag.Transform, "armour", armour.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(88, 0, 0), 60, Color.White, TextAnchor.MiddleLeft, 0f);
        return (tag, text);
    }
}
