using TumbleRun.Hero;
using TumbleRun.State;

namespace TumbleRun.Tests.Hero;

/// <summary>Plain part templates for a suit, so tests can dress dummies without the suit models.</summary>
public static class SuitKit
{
    /// <summary>The fitting each template carries: an offset and a turn that tell slots apart.</summary>
    public static Vector3 FitPosition(int slot) => new(0, 0.01f * slot, 0.02f);

    public static Vector3 FitAngles(int slot) => new(0, 10f * slot, 0);

    /// <summary>Makes the holder of <paramref name="suit"/> with eleven templates and registers it in the game state.</summary>
    public static SuitWear Holder(PublicParam PublicParam, string suit)
    {
        var holder = new SceneObject(suit + "Weared");
        var wear = holder.AddComponent<SuitWear>();
        for (int i = 0; i < BodySlot.Count; i++)
        {
            var part = new SceneObject($"{suit}_{BodySlot.Name(i)}");
            part.Transform.LocalPosition = FitPosition(i);
            part.Transform.LocalEulerAngles = FitAngles(i);
            part.AddComponent<BoxCollider>().Enabled = false;
            var look = new SceneObject("Look");
            look.Transform.SetParent(part.Transform, false);
            wear.parts[i] = part;
        }
        switch (suit)
        {
            case "boxman": PublicParam.boxmanWearedStatic = holder; break;
            case "iron": PublicParam.ironWearedStatic = holder; break;
            case "pepe": PublicParam.pepeWearedStatic = holder; break;
            default: throw new ArgumentException(suit);
        }
        return wear;
    }

    /// <summary>Every slot wears <paramref name="suit"/>, each part with <paramref name="power"/>.</summary>
    public static void WearAll(PublicParam PublicParam, string suit, int power)
    {
        Holder(PublicParam, suit);
        var powers = PublicParam.GetSuitPower(suit)!;
        for (int i = 0; i < BodySlot.Count; i++)
        {
            powers[i] = power;
            PublicParam.suits_wear[i] = suit;
        }
    }
}
