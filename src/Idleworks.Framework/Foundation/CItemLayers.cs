
namespace Idleworks.Framework.Foundation;

/// <summary>Physics layer names the framework relies on, with their masks computed once.</summary>
public class CItemLayers
{
    public static string Player = "PlayerLayer";
    public static string Marker = "Marker";
    public static string Bot = "Bot";
    public static string Tile = "Tile";

    /// <summary>-1 until computed.</summary>
    public static int TileLayerMask = -1;
    public static int PlayerLayerMask = -1;

    // The layer table belongs to the level data of one run; the next run computes the masks again.
    static CItemLayers() => SingletonSlots.OnReset(static () => TileLayerMask = PlayerLayerMask = -1);

    /// <summary>The single-bit mask of the "Tile" layer, kept after the first call that finds the layer.</summary>
    public static int GetTileMask()
    {
        if (TileLayerMask == -1) TileLayerMask = ComputeMask(Tile);
        return TileLayerMask == -1 ? 0 : TileLayerMask;
    }

    /// <summary>The single-bit mask of the player's layer, kept after the first call that finds the layer.</summary>
    public static int GetPlayerMask()
    {
        if (PlayerLayerMask == -1) PlayerLayerMask = ComputeMask(Player);
        return PlayerLayerMask == -1 ? 0 : PlayerLayerMask;
    }

    /// <summary>The single-bit mask of the named layer; 0 for a name no layer has.</summary>
    public static int GetLayerMask(string layer)
    {
        int m = ComputeMask(layer);
        return m == -1 ? 0 : m;
    }

    // -1 while the layer is not named yet, so a later call (after the layer table is loaded) tries again.
    static int ComputeMask(string layer)
    {
        int index = Layers.NameToIndex(layer);
        return index < 0 ? -1 : 1 << index;
    }
}
