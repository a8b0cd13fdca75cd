using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>The damage icons of the play screen, one per body slot.</summary>
public sealed class DamageInformer : GameComponent
{
    public Image?[] damageImages = new Image?[BodySlot.Count];

    public void EnableImage(int id, Color color)
    {
        if (id >= 0 && id < damageImages.Length && damageImages[id] != null) damageImages[id]!.Color = color;
    }
}
