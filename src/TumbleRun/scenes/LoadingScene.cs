using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.State;
using static TumbleRun.Scenes.UiKit;

namespace TumbleRun.Scenes;

/// <summary>The loading scene: a sky, the game's name and a bar that fills as "Level" gets ready.</summary>
public static class LoadingScene
{
    public static readonly Color LoadingSkyTop = new(0.3f, 0.55f, 1f, 1f);
    public static readonly Color LoadingSkyBottom = new(1f, 0.86f, 0.62f, 1f);

    /// <summary>The bar's trough on the canvas (centre and size, reference pixels): the window paints it before anything is loaded.</summary>
    public static readonly Vector2 TroughAt = new(0, -520), TroughSize = new(760, 64);
    public static readonly Color TroughColour = new(0.08f, 0.1f, 0.2f, 0.45f);

    public static void Build(Scene scene, GameSettings settings)
    {
        Game.EnsurePersistentObjects(scene, settings);

        // the sky builds itself when it comes alive: its colours are set first, off the scene
        var camObj = new SceneObject("Loading Camera");
        var cam = camObj.AddComponent<Platform.Camera>();
        cam.CullingMask = 1 << UiLayer;
        var sky = camObj.AddComponent<GradientBackground>();
        sky.topColor = LoadingSkyTop;
        sky.bottomColor = LoadingSkyBottom;
        sky.gradientLayer = 7;
        scene.Add(camObj);

        var canvasObj = new SceneObject("Loading Canvas", scene) { Layer = UiLayer };
        canvasObj.AddComponent<Canvas>().Mode = CanvasMode.Overlay;
        var c = canvasObj.Transform;
        Label(c, "title", "TUMBLE\nRUN", new Vector2(0, 330), new Vector2(1000, 520), 210, Color.White, outline: 10f);
        Label(c, "tagline", "hop, tumble, survive", new Vector2(0, 20), new Vector2(1000, 90), 56, new Color(1f, 1f, 1f, 0.9f), outline: 3f);

        var trough = Picture(c, "bar trough", TroughAt, TroughSize, HudArt.Shared.Bar, TroughColour, sliced: true);
        // the fill grows from its left edge: its pivot is there
        var fillObj = new SceneObject("bar") { Layer = UiLayer };
        fillObj.Transform.SetParent(trough.SceneObject.Transform, false);
        fillObj.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(744, 48));
        var fill = fillObj.AddComponent<Image>();
        fill.Sprite = HudArt.Shared.Bar;
        fill.Type = ImageType.Sliced;
        fill.Color = new Color(1f, 0.78f, 0.18f, 1f);
        fillObj.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        fillObj.AddComponent<Preloader>();
        Label(c, "loading", "LOADING", new Vector2(0, -430), new Vector2(600, 80), 48, Color.White, outline: 3f);
    }
}
