using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>A line of the landing field, labelled "x" and its place in the row; it lights up 4 units before the hero reaches it.</summary>
public sealed class BonusLine : GameComponent
{
    public const float LightAhead = 4f;

    public Color activeColor;
    public TextMesh? text;
    public SceneObject? heroBody;
    public bool active;

    // the body that flies over the field: the hero's, or a joined player's who played the finish
    [RuntimeState] private Finish.Finish? finish;

    protected override void OnStart()
    {
        heroBody = Engine.FindWithTag(RunnerNames.HeroTag);
        finish = Engine.FindComponent<Finish.Finish>();
        if (text != null) text.Text = "x" + Transform.SiblingIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        if (active) return;
        if (heroBody == null || heroBody.IsDestroyed)
        {
            heroBody = Engine.FindWithTag(RunnerNames.HeroTag);
            if (heroBody == null) return;
        }
        var flyer = finish is { race: not null, hero: { } h } ? h : heroBody;
        if (flyer.Transform.Position.Z < Transform.Position.Z - LightAhead) return;
        active = true;
        if (Transform.ChildCount == 0) return;
        var renderer = Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        // Its own copy, so that the other lines sharing the material stay dark.
        var lit = renderer.GetSharedMaterial(1) is { } shared ? new Material(shared) : new Material();
        lit.Color = activeColor;
        renderer.SetSharedMaterial(1, lit);
    }
}
