namespace Idleworks.Framework.World;

/// <summary>The currency ids. Every caller passes them as plain ints, so a game may add its own in a subclass.</summary>
public class CCurrencyIdsBase
{
    public static int Coin = 0;
    public static int Gem = 1;

    /// <summary>Declared for games that price in real money; nothing sets it.</summary>
    public static int RealParityUSD;
}
