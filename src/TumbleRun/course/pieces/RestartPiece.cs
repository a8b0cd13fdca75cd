using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;

namespace TumbleRun.Course.Pieces;

/// <summary>The plane under the course: a hero falling below it starts the level over.</summary>
public sealed class RestartPiece : HazardPiece
{
    protected internal override void Read(PieceFields f) { }

    public override SceneObject Make() => Build();

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>The plane a falling hero restarts the level at (its height is the origin's).</summary>
    public static SceneObject Build()
    {
        var root = Root("Restart plane");
        root.AddComponent<RestartTrigger>();
        return root;
    }
}
