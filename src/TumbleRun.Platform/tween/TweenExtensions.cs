/*
 * Lets a component start tweens by forwarding to the runner of its own engine, with itself as the
 * owner. The runner throws if that owner is destroyed; otherwise it lists the tween and first
 * advances it on a later frame. Settings chained onto the returned Tween in the same call are
 * therefore in place before its first step.
 */
using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>Tweens owned by the calling component: <c>this.TweenScale(icon.Transform, 1f, 0.3f).SetEase(Ease.OutBack)</c>.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Component owner, Transform target, Vector3 to, float duration) =>
        owner.Engine.Tweens.Move(owner, target, to, duration);

    public static Tween TweenLocalMove(this Component owner, Transform target, Vector3 to, float duration) =>
        owner.Engine.Tweens.LocalMove(owner, target, to, duration);

    public static Tween TweenMoveAxis(this Component owner, Transform target, Axis axis, float to, float duration) =>
        owner.Engine.Tweens.MoveAxis(owner, target, axis, to, duration);

    /// <summary>
    /// Shares MoveAxis with the world version; without the local flag it would drive the world
    /// coordinate.
    /// </summary>
    public static Tween TweenLocalMoveAxis(this Component owner, Transform target, Axis axis, float to, float duration) =>
        owner.Engine.Tweens.MoveAxis(owner, target, axis, to, duration, local: true);

    /// <summary>
    /// The angles become one quaternion first, so whole turns are lost: 370 degrees ends at the
    /// same orientation as 10.
    /// </summary>
    public static Tween TweenLocalRotate(this Component owner, Transform target, Vector3 eulerDegrees, float duration) =>
        owner.Engine.Tweens.LocalRotate(owner, target, eulerDegrees, duration);

    public static Tween TweenLocalRotate(this Component owner, Transform target, Quaternion to, float duration) =>
        owner.Engine.Tweens.LocalRotate(owner, target, to, duration);

    public static Tween TweenScale(this Component owner, Transform target, Vector3 to, float duration) =>
        owner.Engine.Tweens.Scale(owner, target, to, duration);

    public static Tween TweenScale(this Component owner, Transform target, float to, float duration) =>
        owner.Engine.Tweens.Scale(owner, target, to, duration);

    /// <summary>
    /// CancelAll matches the target by reference, but its SceneObject overload looks for the
    /// object's transform, so pass the transform here rather than the SceneObject.
    /// </summary>
    public static Tween TweenColor(this Component owner, object target, Func<Color> get, Action<Color> set, Color to, float duration) =>
        owner.Engine.Tweens.Color(owner, target, get, set, to, duration);

    public static Tween TweenFloat(this Component owner, object target, Func<float> get, Action<float> set, float to, float duration) =>
        owner.Engine.Tweens.Number(owner, target, get, set, to, duration);

    /// <summary>
    /// Hands on no target, so stop it through the returned Tween or CancelOwned.
    /// </summary>
    public static Tween TweenValue(this Component owner, float from, float to, float duration, Action<float> set) =>
        owner.Engine.Tweens.Value(owner, from, to, duration, set);

    public static Tween TweenValue(this Component owner, Color from, Color to, float duration, Action<Color> set) =>
        owner.Engine.Tweens.Value(owner, from, to, duration, set);
}
