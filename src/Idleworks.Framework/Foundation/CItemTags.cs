
/*
 * Tests scene objects for known tags: each GetIs method passes its own tag field to HasTag, which
 * answers false for a null object.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>Scene tags the framework's code compares (exact, case-sensitive). The game adds its own in a subclass.</summary>
public class CItemTags
{
    /// <summary>
    /// These are writable statics read on each call, so assigning Player, for example, changes what
    /// GetIsMainPlayer matches from then on.
    /// </summary>
    public static string VCCamera = "VCCamera";
    public static string Coin = "Coin";
    public static string Player = "MainPlayer";
    public static string Gate = "Gate";
    public static string Finish = "Finish";
    public static string Powerup = "Powerup";
    public static string Untagged = "Untagged";

    public static bool GetIsMainPlayer(SceneObject? obj) => HasTag(obj, Player);
    public static bool GetIsCoin(SceneObject? obj) => HasTag(obj, Coin);
    public static bool GetIsGate(SceneObject? obj) => HasTag(obj, Gate);
    public static bool GetIsFinish(SceneObject? obj) => HasTag(obj, Finish);
    public static bool GetIsPowerup(SceneObject? obj) => HasTag(obj, Powerup);

    static bool HasTag(SceneObject? obj, string tag) => obj != null && string.Equals(obj.Tag, tag, StringComparison.Ordinal);
}
