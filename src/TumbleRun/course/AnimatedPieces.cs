using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Course;

// Pieces whose motion is an animation clip made with the piece; each sets the playback speed once,
// when it first runs.

/// <summary>A lift that starts its cycle going up ("up") or going down ("down").</summary>
public sealed class Elevator : GameComponent
{
    public const string UpState = "up";
    public const string DownState = "down";

    public float speed;
    public Animator? animator;
    public bool move_up = true;

    protected override void OnStart()
    {
        if (animator == null) return;
        animator.Play(move_up ? UpState : DownState);
        animator.Speed = speed;
    }
}

/// <summary>A launch plate in the floor that springs up.</summary>
public sealed class PushUP : GameComponent
{
    public float speed;
    public Animator? animator;

    protected override void OnStart()
    {
        if (animator != null) animator.Speed = speed;
    }
}

/// <summary>A pusher whose pace differs a little from its neighbours', so a row of them never moves in step.</summary>
public sealed class Push_s : GameComponent
{
    protected override void OnStart()
    {
        var animator = GetComponent<Animator>();
        // from the course's draws: the same course seed gives the same paces
        var random = GetComponentInParent<WorldContainer>()?.CourseRandom ?? Engine.Random;
        if (animator != null) animator.Speed = random.Range(0.8f, 1.2f);
    }
}

/// <summary>Any animated piece that only needs its pace set (pendulums, doors, sliding walls).</summary>
public sealed class AnimationSpeedSimple : GameComponent
{
    public float speed;
    public Animator? animator;

    protected override void OnStart()
    {
        if (animator != null) animator.Speed = speed;
    }
}

/// <summary>A slicing blade: its spin, its sideways run and its bobbing each have their own clip and pace.</summary>
public sealed class Slising : GameComponent
{
    public float speed_o = 1f;
    public float speed_l = 1f;
    public float speed_updown = 0.5f;
    public Animator? animator_o;
    public Animator? animator_l;
    public Animator? animator_updown;

    protected override void OnStart()
    {
        if (animator_o != null) animator_o.Speed = speed_o;
        if (animator_l != null) animator_l.Speed = speed_l;
        if (animator_updown != null) animator_updown.Speed = speed_updown;
    }
}
