namespace Tarnwick.Game;

/// <summary>Coin arithmetic that never wraps: a balance stays between 0 and the largest number the store holds.</summary>
public static class Coins
{
    /// <summary><paramref name="balance"/> plus <paramref name="amount"/> (which may be negative), held to 0 … <see cref="int.MaxValue"/>.</summary>
    public static int Add(int balance, long amount) => (int)Int128.Clamp((Int128)balance + amount, 0, int.MaxValue);
}
