using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>
/// The shields that fly to the armour counter on a hit, one per damage point, one every 0.05 s.
/// A new hit during a flight restarts the count; both chains share it, and the first to reach it
/// stops both.
/// </summary>
public sealed class DefenseAnimation : Component
{
    public SceneObject? start_point;
    public SceneObject? end_point;
    public SceneObject? shield;
    public int curCoin;
    public int count;

    public void PlayAnimation(int pow)
    {
        // A hit of no points sends nothing (the creative panel can set any hit power).
        if (pow < 1 || !SceneObject.ActiveInHierarchy) return;
        curCoin = 0;
        count = pow;
        StartRoutine(nameof(CreateCoins));
    }

    private IEnumerator<float> CreateCoins()
    {
        yield return 0.05f;
        curCoin += 1;
        if (shield != null && start_point != null && end_point != null)
        {
            var rnd = Engine.Random;
            float a = rnd.Range(-0.1f, 0.1f), b = rnd.Range(-0.1f, 0.1f);
            var copy = Instantiate(shield, start_point.Transform);
            var t = copy.Transform;
            t.Position = start_point.Transform.Position + Vector3.UnitX * a + Vector3.UnitY * b - Vector3.UnitZ * 2f;
            t.LocalScale = Vector3.One;
            this.TweenScale(t, 0.8f, 1f).SetEase(Ease.OutCubic);
            t.EulerAngles = new Vector3(0f, 0f, rnd.Range(-15f, 15f));
            float d = rnd.Range(-0.1f, 0.1f), e = rnd.Range(-0.1f, 0.1f);
            var to = end_point.Transform.Position + Vector3.UnitX * d + Vector3.UnitY * e;
            this.TweenMove(t, to, 0.5f).SetEase(Ease.InCubic).OnComplete(() => Destroy(copy));
        }
        if (curCoin == count) StopRoutine(nameof(CreateCoins));
        else StartRoutine(nameof(CreateCoins));
    }
}
