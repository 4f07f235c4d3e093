/*
 * Names the scene tags and tests objects against them: each GetIs method hands its own tag to
 * Tagged, which answers false for a null object.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Identifiers;

/// <summary>The game's scene tags. Tests are exact and case-sensitive.</summary>
public class CProductSpecificItemTags : CItemTags
{
    /// <summary>
    /// CThief compares this with the tag of whatever enters its trigger, so the string must match
    /// the player's tag in the scene or no catch happens.
    /// </summary>
    public static string MainPlayer = "MainPlayer";
    public static string RefillBot = "RefillBot";
    public static string DoughCarrierBot = "DoughCarrierBot";
    public static string Ticket = "Ticket";
    public static string CashMoney = "CashMoney";

    public static bool GetIsRefillBot(SceneObject? obj) => Tagged(obj, RefillBot);
    public static bool GetIsDoughCarrierBot(SceneObject? obj) => Tagged(obj, DoughCarrierBot);
    public static bool GetIsTicket(SceneObject? obj) => Tagged(obj, Ticket);
    public static bool GetIsCashMoney(SceneObject? obj) => Tagged(obj, CashMoney);

    static bool Tagged(SceneObject? obj, string tag) => obj != null && string.Equals(obj.Tag, tag, StringComparison.Ordinal);
}
