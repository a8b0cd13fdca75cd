using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>
/// Keeps a row of bonus lines in the world when the course is hidden: the lines lie over the
/// finish's landing field, and the finish hides the course at the car's crash, just before the
/// hero flies over them. The row leaves the course at its start, where it stands, and goes with
/// the course when the course is removed (a course placed again).
/// </summary>
public sealed class BonusRow : GameComponent
{
    /// <summary>The course the row was placed with.</summary>
    public SceneObject? course;

    protected override void OnStart()
    {
        course = Transform.Parent?.SceneObject;
        Transform.SetParent(null, worldPositionStays: true);
    }

    protected override void OnUpdate()
    {
        if (course is { IsDestroyed: true }) Destroy(SceneObject);
    }
}
