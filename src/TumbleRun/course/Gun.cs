using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Course;

/// <summary>
/// Fires its two bullets in turn along its forward axis, one every <see cref="fireSpeed"/> seconds.
/// The gun itself hurts nobody: a bullet hurts through the damage source it carries.
/// </summary>
public sealed class Gun : GameComponent
{
    public Transform? startpoint;
    public SceneObject? bullet1;
    public SceneObject? bullet2;
    public float fireSpeed = 1f;
    public float firePower = 25f;
    public float timerFire;
    public SceneObject? currentBulet;
    public AudioClip? gun_sound;
    public AudioSource? _audioSource;

    protected override void OnStart()
    {
        bullet1?.SetActive(false);
        bullet2?.SetActive(false);
        currentBulet = bullet1;
        _audioSource = GetComponent<AudioSource>();
    }

    protected override void OnUpdate()
    {
        if (timerFire < fireSpeed) timerFire += Time.DeltaTime;
        else
        {
            timerFire = 0f;
            Fire();
        }
    }

    private void Fire()
    {
        var next = currentBulet == bullet1 ? bullet2 : bullet1;
        if (next == null || next.IsDestroyed) return;
        var rb = next.GetComponent<RigidBody>();
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        // Through the transform, so the bullet's own children come along.
        if (startpoint != null) next.Transform.Position = startpoint.Position;
        next.SetActive(true);
        rb?.AddImpulse(Transform.Forward * firePower);
        currentBulet = next;
        if (gun_sound != null && _audioSource != null && PublicParam.fx_on) _audioSource.PlayOneShot(gun_sound);
    }
}
