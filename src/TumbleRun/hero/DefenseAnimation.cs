using System.Collections;
using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.Hero;

/// <summary>
/// The shields that fly to the armour counter on a hit, one per damage point, one every 0.05 s.
/// A new hit during a flight restarts the count; both chains share it, and the first to reach it
/// stops both.
/// </summary>
public sealed class DefenseAnimation : GameComponent
{
    public SceneObject? start_point;
    public SceneObject? end_point;
    public SceneObject? shield;
    public int curCoin;
    public int count;

    // Shields, their tweens and the chain's steps are kept and used again: a hit in play makes nothing.
    private const int Ready = 12;
    [RuntimeState] private Flyers? flyers;
    [RuntimeState] private readonly List<Step> steps = new(8);

    private Flyers Shields(SceneObject template, SceneObject from) => flyers ??= new Flyers(this, template, from.Transform, 0.8f, 0.5f);

    /// <summary>One link of the chain: waits 0.05 s, sends a shield, starts the next link.</summary>
    private sealed class Step(DefenseAnimation owner) : IEnumerator<float>
    {
        private int state;
        public Routine? Routine;
        public float Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (state == 0)
            {
                state = 1;
                Current = 0.05f;
                return true;
            }
            if (state == 1)
            {
                state = 2;
                owner.SendShield();
            }
            return false;
        }

        public void Reset() => state = 0;
        public void Dispose() { }
    }

    protected override void OnStart()
    {
        if (shield == null || start_point == null) return;
        Shields(shield, start_point).MakeAhead(Ready);
        for (int i = 0; i < 4; i++) steps.Add(new Step(this) { Routine = new Routine() });
    }

    public void PlayAnimation(int pow)
    {
        // A hit of no points sends nothing (the creative panel can set any hit power).
        if (pow < 1 || !SceneObject.ActiveInHierarchy) return;
        curCoin = 0;
        count = pow;
        StartChain();
    }

    private void StartChain()
    {
        Step? step = null;
        for (int i = 0; i < steps.Count && step == null; i++)
            if (steps[i].Routine is not { IsRunning: true }) step = steps[i];
        if (step == null) steps.Add(step = new Step(this));
        step.Reset();
        step.Routine = StartRoutine(nameof(SendShield), step, step.Routine);
    }

    private void SendShield()
    {
        curCoin += 1;
        if (shield != null && start_point != null && end_point != null)
        {
            var rnd = Engine.Random;
            float a = rnd.Range(-0.1f, 0.1f), b = rnd.Range(-0.1f, 0.1f);
            var flyer = Shields(shield, start_point).Take();
            var t = flyer.Copy.Transform;
            t.Position = start_point.Transform.Position + Vector3.UnitX * a + Vector3.UnitY * b - Vector3.UnitZ * 2f;
            t.LocalScale = Vector3.One;
            flyer.Size.Restart();
            t.EulerAngles = new Vector3(0f, 0f, rnd.Range(-15f, 15f));
            float d = rnd.Range(-0.1f, 0.1f), e = rnd.Range(-0.1f, 0.1f);
            var to = end_point.Transform.Position + Vector3.UnitX * d + Vector3.UnitY * e;
            flyer.Fly.Restart(to);
        }
        if (curCoin == count) StopRoutine(nameof(SendShield));
        else StartChain();
    }
}
