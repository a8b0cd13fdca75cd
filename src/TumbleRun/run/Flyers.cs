using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>
/// Copies of a template that fly to a point and go there (coins to the counter, shields to the
/// armour), each with its sizing tween, its flight and its landing made once and used again: a
/// flight in play makes nothing. Copies live under <c>parent</c>, or as roots without one.
/// </summary>
public sealed class Flyers(Component owner, SceneObject template, Transform? parent, float sizeTo, float flySeconds)
{
    private readonly List<Flyer> idle = new(24);

    public sealed class Flyer
    {
        internal Flyer(Flyers pool, SceneObject copy)
        {
            Copy = copy;
            Landed = () => pool.Land(this);
        }

        public SceneObject Copy { get; }
        internal Action Landed { get; }

        /// <summary>Grows or shrinks to the pool's size over a second, from the scale the copy has when it starts.</summary>
        public Tween Size { get; internal set; } = null!;

        /// <summary>Flies to the point given to <see cref="Tween.Restart(Vector3)"/>; the copy goes on arrival.</summary>
        public Tween Fly { get; internal set; } = null!;
    }

    /// <summary>Makes <paramref name="count"/> copies now (when the run starts), switched off.</summary>
    public void MakeAhead(int count)
    {
        for (int i = 0; i < count; i++) idle.Add(Make());
    }

    private Flyer Make()
    {
        var copy = parent != null ? owner.Instantiate(template, parent) : owner.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.SetActive(false);
        var flyer = new Flyer(this, copy);
        var t = copy.Transform;
        flyer.Size = owner.TweenScale(t, sizeTo, 1f).SetEase(Ease.OutCubic);
        flyer.Fly = owner.TweenMove(t, Vector3.Zero, flySeconds).SetEase(Ease.InCubic).OnComplete(flyer.Landed);
        flyer.Size.Cancel();
        flyer.Fly.Cancel();
        return flyer;
    }

    /// <summary>A copy as a new one of the template would be: shown, and under a parent its last child, in the template's pose.</summary>
    public Flyer Take()
    {
        Flyer flyer;
        if (idle.Count > 0)
        {
            flyer = idle[^1];
            idle.RemoveAt(idle.Count - 1);
        }
        else flyer = Make();
        if (parent != null)
        {
            var t = flyer.Copy.Transform;
            var from = template.Transform;
            t.SetParent(null, false);
            t.SetParent(parent, false);
            t.LocalPosition = from.LocalPosition;
            t.LocalRotation = from.LocalRotation;
            t.LocalScale = from.LocalScale;
        }
        flyer.Copy.SetActive(true);
        return flyer;
    }

    // At the point the copy goes, and its sizing ends with it, as when a copy is destroyed.
    private void Land(Flyer flyer)
    {
        owner.Engine.Tweens.CancelAll(flyer.Copy.Transform);
        flyer.Copy.SetActive(false);
        idle.Add(flyer);
    }
}
