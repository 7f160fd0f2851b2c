namespace Tarnwick.Game;

/// <summary>Coin arithmetic that never wraps: a balance stays between 0 and the largest number the store holds.</summary>
public static class Coins
{
    /// <summary><paramref name="balance"/> plus <paramref name="amount"/> (which may be negative), held to 0 … <see cref="int.MaxValue"/>.</summary>
    public static int Add(int balance, long amount) => (int)Int128.Clamp((Int128)balance + amount, 0, int.MaxValue);

    /// <summary>
    /// Adds <paramref name="amount"/> (negative: takes it) to the stored balance, held as <see cref="Add"/>
    /// holds it: every path that pays or charges coins goes through here. Returns the new balance.
    /// </summary>
    public static int AddToBalance(long amount)
    {
        int balance = Add(GameData.GetCurrentCoins(), amount);
        GameData.SetCurrentCoins(balance);
        return balance;
    }
}
