using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Run;

/// <summary>
/// Runner marks that do not rest on colour: with the player's setting on, a letter on each
/// runner's dot of the race bar and the same letter above the runner's head (the hero is "Y" for
/// you, the rivals "A" and "B"). The head marks stand on the HUD canvas, where the main camera
/// sees the runners; a runner behind the camera shows none.
/// </summary>
public sealed class RunnerMarks : GameComponent
{
    public static readonly string[] Letters = ["Y", "A", "B"];

    /// <summary>How far above a runner's body its mark floats (world units).</summary>
    public const float Above = 1.25f;

    public Platform.Camera? WorldCamera;
    public Canvas? Canvas;
    public SceneObject[] Runners = [];
    public TextMesh[] HeadMarks = [];
    public SceneObject[] BarMarks = [];

    protected override void OnUpdate()
    {
        bool on = Engine.Settings.RunnerMarks;
        for (int i = 0; i < BarMarks.Length; i++)
            if (BarMarks[i].ActiveSelf != on) BarMarks[i].SetActive(on);
        for (int i = 0; i < HeadMarks.Length; i++)
        {
            var mark = HeadMarks[i].SceneObject;
            bool shown = on && i < Runners.Length && Place(HeadMarks[i].Transform, Runners[i]);
            if (mark.ActiveSelf != shown) mark.SetActive(shown);
        }
    }

    /// <summary>Puts the mark over the runner in the canvas's units; false when the runner is out of sight.</summary>
    private bool Place(Transform mark, SceneObject runner)
    {
        if (WorldCamera == null || Canvas == null || runner.IsDestroyed || !runner.ActiveInHierarchy) return false;
        var s = WorldCamera.WorldToScreenPoint(runner.Transform.Position + new Vector3(0, Above, 0));
        var size = WorldCamera.TargetSize;
        if (s.Z <= 0 || size.X <= 0 || size.Y <= 0) return false;
        var r = Canvas.Rect;
        var at = new Vector2(r.X + s.X / size.X * r.Width, r.Y + s.Y / size.Y * r.Height);
        if (!r.Contains(at)) return false;
        mark.LocalPosition = new Vector3(at.X, at.Y, mark.LocalPosition.Z);
        return true;
    }

    /// <summary>The marks for three runners: letters on their bar dots, and letters for above their heads under <paramref name="canvas"/>.</summary>
    public static RunnerMarks Build(SceneObject canvas, Platform.Camera worldCamera, Players_array[] bar)
    {
        var marks = canvas.AddComponent<RunnerMarks>();
        marks.WorldCamera = worldCamera;
        marks.Canvas = canvas.GetComponent<Canvas>();
        int n = Math.Min(bar.Length, Letters.Length);
        marks.Runners = new SceneObject[n];
        marks.HeadMarks = new TextMesh[n];
        marks.BarMarks = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            marks.Runners[i] = bar[i].Player!;
            var dot = bar[i].Target_UI!.Transform;
            var letter = UiKit.Label(dot, "mark", Letters[i], Vector2.Zero, new Vector2(50, 50), 34, Color.White, outline: 3f);
            marks.BarMarks[i] = letter.SceneObject;
            letter.SceneObject.SetActive(false);
            var head = UiKit.Text3D(canvas.Transform, $"runner mark {Letters[i]}", Letters[i], new Vector3(0, 0, -3), 64, Color.White);
            head.Outline = 0.12f;
            head.SceneObject.SetActive(false);
            marks.HeadMarks[i] = head;
        }
        return marks;
    }
}
