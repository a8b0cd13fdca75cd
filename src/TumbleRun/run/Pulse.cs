/*
 * Swings the element's scale around its value at start, on unscaled time, so slowed game time
 * doesn't slow it.
 */
using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>Breathes an element's scale, to draw the eye to it.</summary>
public sealed class Pulse : GameComponent
{
    public float amount = 0.08f;
    public float speed = 2.4f;
    [RuntimeState] private Vector3 rest;
    [RuntimeState] private float t;

    protected override void OnStart() => rest = Transform.LocalScale;

    protected override void OnUpdate()
    {
        t += Time.UnscaledDeltaTime;
        // Speed counts half cycles a second: 2.4 gives 1.2 full swings, between 0.92 and 1.08 of
        // rest.
        Transform.LocalScale = rest * (1f + amount * MathF.Sin(t * speed * MathF.Tau * 0.5f));
    }
}
