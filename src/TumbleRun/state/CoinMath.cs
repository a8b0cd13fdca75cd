namespace TumbleRun.State;

/// <summary>
/// Sums of coins and points that can never wrap: a remote salary of int.MaxValue or a balance at
/// the top of the range would otherwise turn negative on the next payment.
/// </summary>
public static class CoinMath
{
    /// <summary><paramref name="balance"/> + <paramref name="delta"/>, held in 0 … int.MaxValue.</summary>
    public static int Add(int balance, int delta) => (int)Math.Clamp((long)balance + delta, 0L, int.MaxValue);

    /// <summary><paramref name="balance"/> − <paramref name="amount"/>, held in 0 … int.MaxValue.</summary>
    public static int Subtract(int balance, int amount) => (int)Math.Clamp((long)balance - amount, 0L, int.MaxValue);

    /// <summary>A sum that may be negative, held in the int range instead of wrapping.</summary>
    public static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
