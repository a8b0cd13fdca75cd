using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Results;

/// <summary>A burst of ten coins flying from one point to another, 0.05 s apart.</summary>
public sealed class CoinsAnimation : GameComponent
{
    public const int Count = 10;
    public const float Interval = 0.05f, Flight = 1f, Spread = 1.5f;

    public SceneObject? start_point;
    public SceneObject? end_point;
    public SceneObject? coin;
    private int curCoin;
    private int made;

    /// <summary>Coins made by the latest burst.</summary>
    public int Latest => curCoin;

    /// <summary>Coins made by every burst so far.</summary>
    public int Made => made;

    public void PlayAnimation()
    {
        curCoin = 0;
        // each call is a whole burst of its own: a second one runs beside the first
        StartRoutine(nameof(CoinRoutine), CoinRoutine());
    }

    private IEnumerator<float> CoinRoutine()
    {
        int own = 0;
        while (true)
        {
            yield return Interval;
            own++;
            made++;
            curCoin = Math.Min(curCoin + 1, Count);
            if (coin != null && start_point != null && end_point != null)
            {
                var c = Instantiate(coin, Vector3.Zero, Quaternion.Identity);
                var random = Engine.Random;
                var t = c.Transform;
                t.Position = start_point.Transform.Position
                    + Vector3.UnitX * random.Range(-Spread, Spread) + Vector3.UnitY * random.Range(-Spread, Spread);
                t.LocalScale = new Vector3(4f);
                this.TweenScale(t, Vector3.One, Flight).SetEase(Ease.OutCubic);
                t.EulerAngles = new Vector3(0f, 0f, random.Range(0f, 360f));
                this.TweenMove(t, end_point.Transform.Position, Flight).SetEase(Ease.InCubic).OnComplete(() => Destroy(c));
            }
            if (own >= Count) yield break;
        }
    }
}
