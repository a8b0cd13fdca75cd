namespace TumbleRun.Course;

/// <summary>
/// Names the "type" a course file gives a piece kind. The reader finds every kind so marked, so a new
/// kind needs no list to be added to.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PieceTypeAttribute(string type) : Attribute
{
    public string Type { get; } = type;
}
