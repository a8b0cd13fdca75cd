namespace TumbleRun.Hero;

/// <summary>
/// The eleven body slots of a dummy. Every per-slot array of the game (body parts, attachment
/// points, worn parts, zoom bones, damage icons, part prices and powers, the worn-suit list) is
/// indexed by these numbers. Left and right are the dummy's own, facing the run (+z): its left is −x.
/// </summary>
public static class BodySlot
{
    public const int Count = 11;

    public const int Torso = 0;
    public const int Pelvis = 1;
    public const int UpperArmLeft = 2;
    public const int LowerArmLeft = 3;
    public const int UpperArmRight = 4;
    public const int LowerArmRight = 5;
    public const int UpperLegLeft = 6;
    public const int LowerLegLeft = 7;
    public const int UpperLegRight = 8;
    public const int LowerLegRight = 9;
    public const int Head = 10;

    private static readonly string[] names =
    [
        "Torso", "Pelvis", "UpperArmL", "LowerArmL", "UpperArmR", "LowerArmR",
        "UpperLegL", "LowerLegL", "UpperLegR", "LowerLegR", "Head",
    ];

    /// <summary>A short name for objects and logs.</summary>
    public static string Name(int slot) => names[slot];

    /// <summary>Whether the slot is on the dummy's left side (−x); false for the middle.</summary>
    public static bool IsLeft(int slot) => slot is UpperArmLeft or LowerArmLeft or UpperLegLeft or LowerLegLeft;

    public static bool IsRight(int slot) => slot is UpperArmRight or LowerArmRight or UpperLegRight or LowerLegRight;
}
