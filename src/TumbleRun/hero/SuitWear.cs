using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Hero;

/// <summary>A suit's part-template holder: the eleven part templates, in slot order.</summary>
public sealed class SuitWear : GameComponent, ISuitParts
{
    public SceneObject?[] parts = new SceneObject?[BodySlot.Count];

    SceneObject?[] ISuitParts.Parts => parts;
}
