using System.Globalization;
using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.Run;

namespace TumbleRun.State;

/// <summary>
/// The level loader, on the level container of the play scene: places the course of the current
/// level from the levels order, moves the finish onto the course's finish mark, brings the
/// runners to life, applies the course's sky and fog, and opens the like pop-up and the store
/// review at their levels.
/// </summary>
public sealed class WorldContainer : GameComponent
{
    /// <summary>Templates drawn from when the order names no template (indices 9 to 18).</summary>
    public const int FallbackFirst = 9, FallbackLast = 18;

    public const string FinishMarkName = "Finish";

    /// <summary>The bots' push range on the level that asks for the store review.</summary>
    public static readonly Vector2 ReviewLevelPushRange = new(1f, 2.5f);

    public CameraUI? cameraUiScript;
    public SkyGradient? gradientSkyCamera;
    public SceneObject? hero;
    public SceneObject? bot1;
    public SceneObject? bot2;
    public SceneObject? finish;
    public Course.CourseTemplates Levels = Course.CourseTemplates.Empty;
    public SceneObject? level_test;
    private SceneObject? level;

    /// <summary>The placed instance of the current template.</summary>
    public SceneObject? PlacedLevel => level;

    /// <summary>The name of the template placed (its number, or the test course's name).</summary>
    public string? PlacedTemplate { get; private set; }

    /// <summary>The seed of the course placed: what the course draws at random comes from it alone.</summary>
    public int CourseSeed { get; private set; }

    /// <summary>
    /// The course's own draws (a fallback template, the pushers' paces), apart from the game's, so
    /// a course built again from the same seed moves the same whatever else drew in between.
    /// </summary>
    public RandomSource CourseRandom { get; } = new(0);

    protected override void OnStart() => LoadLevel();

    /// <summary>Places the course of the current level, drawing from <paramref name="seed"/> (the run's seed when none).</summary>
    public void LoadLevel(int? seed = null)
    {
        CourseSeed = seed ?? Engine.Own<RunSeeds>().Current;
        CourseRandom.Seed(CourseSeed);

        // the old course leaves the world at once (destroyed at the end of the step), so a rebuilt
        // course never shares a step or a drawn frame with the one it replaces
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var old = Transform.GetChild(i).SceneObject;
            old.SetActive(false);
            Destroy(old);
        }

        int g = PublicParam.level + PublicParam.level_ga;
        var template = Choose(PublicParam);
        level = template != null ? Place(template) : null;
        PlacedTemplate = template?.Name;

        if (level != null) level.Transform.SetParent(Transform);
        BuildNextAhead();

        hero?.SetActive(true);
        bot1?.SetActive(true);
        bot2?.SetActive(true);
        finish?.SetActive(true);

        var mark = level?.Transform.Find(FinishMarkName);
        if (finish != null && mark != null) finish.Transform.Position = mark.Position;

        int rating = Tessel.Vars.RatingPopUp.Value;
        if (g == rating && !PublicParam.show_like_popup)
        {
            if (cameraUiScript?.likePopup != null) Platform.Screens.Of(Engine).Open(Results.LikeScreen.Name);
            PublicParam.show_like_popup = true;
        }
        if (g == rating + 1 && PublicParam.like_game && !PublicParam.show_rate_popup)
        {
            SetPushRange(bot1);
            SetPushRange(bot2);
            GetComponent<RateAndReview>()?.RateReview();
        }

        var scenery = level?.GetComponent<Level>();
        if (scenery != null)
        {
            if (gradientSkyCamera != null) gradientSkyCamera.Gradient = scenery.gradient_bg;
            Engine.RenderSettings.FogColor = scenery.fog_color;
        }
    }

    private SceneObject Place(SceneObject template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// The template the next run will place from <paramref name="seed"/>, built now if need be: the
    /// scene asks as it is built, so a window uploads the course before the run's first frame.
    /// </summary>
    public SceneObject? PrepareCourse(PublicParam PublicParam, int seed)
    {
        CourseRandom.Seed(seed);
        return Choose(PublicParam);
    }

    /// <summary>The current level's template from the levels order (the last of equal names), else a fallback.</summary>
    private SceneObject? Choose(PublicParam PublicParam)
    {
        if (PublicParam.level == PublicParam.TestLevel) return level_test ?? Fallback();
        int found = TemplateAt(PublicParam, PublicParam.level);
        if (found >= 0 && Levels[found] is { } t) return t;
        return Fallback();
    }

    /// <summary>The index of the template the levels order names at <paramref name="position"/> (the last of equal names), or -1.</summary>
    private int TemplateAt(PublicParam PublicParam, int position)
    {
        if (position < 0 || position >= PublicParam.new_levels_order.Count) return -1;
        var wanted = PublicParam.new_levels_order[position].ToString(CultureInfo.InvariantCulture);
        int found = -1;
        for (int i = 0; i < Levels.Count; i++)
            if (Levels.NameAt(i) == wanted) found = i;
        return found;
    }

    /// <summary>
    /// The course a won run goes on to is built on another core while this one is played, so the
    /// reload that places it does not build it. A lost run plays this course again, already built.
    /// </summary>
    private void BuildNextAhead()
    {
        if (PublicParam.level == PublicParam.TestLevel || PublicParam.new_levels_order.Count == 0) return;
        int found = TemplateAt(PublicParam, PublicParam.PositionAfter(PublicParam.level));
        if (found >= 0) Levels.BuildAhead(found);
    }

    /// <summary>
    /// A random template from indices 9 to 18. With fewer templates the draw keeps to those there
    /// are (the last ten, or all of them), and with none the test course stands in, so a run always
    /// has a course.
    /// </summary>
    private SceneObject? Fallback()
    {
        int n = Levels.Count;
        if (n == 0) return level_test;
        int first = Math.Min(FallbackFirst, Math.Max(0, n - 1 - (FallbackLast - FallbackFirst)));
        int last = Math.Min(FallbackLast, n - 1);
        return Levels[CourseRandom.Range(first, last + 1)] ?? level_test;
    }

    private static void SetPushRange(SceneObject? bot)
    {
        var b = bot?.GetComponent<Bot>();
        if (b != null) b.pushDiapazone = ReviewLevelPushRange;
    }
}
