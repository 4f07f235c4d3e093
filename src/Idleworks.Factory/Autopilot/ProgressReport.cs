using System.Globalization;
using System.Text;
using Idleworks.Factory.Player;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Autopilot;

/// <summary>
/// What a player has built, read from a running level: which zones are open, each upgrade's level, the lifetime coin
/// total (the coin currency's "totalowned"), the coins in hand and the items in play. Written as plain lines
/// ("zone KEY open", "upgrade KEY 3", "lifetime 1234", "items 40"), so that a run killed at any moment can be compared
/// with the one before it: progress never goes back.
/// </summary>
public sealed class ProgressReport
{
    public readonly SortedDictionary<string, bool> Zones = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, int> Upgrades = new(StringComparer.Ordinal);
    public int Lifetime;
    public int Coins;
    public int Items;
    public int Carried;

    public static ProgressReport Capture()
    {
        var r = new ProgressReport();
        foreach (var z in Autopilot.Zones())
            r.Zones[z.Key.GetKey("")] = !z.Locked;
        foreach (var u in SceneObject.FindAllOfType<CUpgradableObjectBase>(includeInactive: true))
            r.Upgrades[u.PublicKey + "/" + u.PrivateKeyInd.ToString(CultureInfo.InvariantCulture)] = u.CurrentLevel;
        CCurrencyBase? coins = null;
        CCurrencyManagerBase.Instance?.Currencies.TryGetValue(CCurrencyIdsBase.Coin, out coins);
        r.Lifetime = coins?.TotalOwnedValue ?? 0;
        r.Coins = coins?.IntValue ?? 0;
        r.Items = SceneObject.FindAllOfType<CStackabeObjectBase>().Length;
        r.Carried = CArcadeIdlePlayerBase.ArcadeIdlePlayerInstance?.GetObjectStack()?.GetObjectCount() ?? 0;
        return r;
    }

    public int OpenZones => Zones.Values.Count(open => open);

    public string Write()
    {
        var sb = new StringBuilder();
        foreach (var (key, open) in Zones) sb.Append("zone ").Append(key).Append(open ? " open" : " locked").Append('\n');
        foreach (var (key, level) in Upgrades) sb.Append("upgrade ").Append(key).Append(' ').Append(level.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("lifetime ").Append(Lifetime.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("coins ").Append(Coins.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("items ").Append(Items.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("carried ").Append(Carried.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads <see cref="Write"/>'s text; null with the reason when a line does not parse.</summary>
    public static ProgressReport? Read(string text, out string? error)
    {
        var r = new ProgressReport();
        error = null;
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ');
            bool ok = parts[0] switch
            {
                "zone" when parts.Length == 3 && parts[2] is "open" or "locked" => Set(() => r.Zones[parts[1]] = parts[2] == "open"),
                "upgrade" when parts.Length == 3 && Int(parts[2], out int level) => Set(() => r.Upgrades[parts[1]] = level),
                "lifetime" when parts.Length == 2 && Int(parts[1], out int v) => Set(() => r.Lifetime = v),
                "coins" when parts.Length == 2 && Int(parts[1], out int v) => Set(() => r.Coins = v),
                "items" when parts.Length == 2 && Int(parts[1], out int v) => Set(() => r.Items = v),
                "carried" when parts.Length == 2 && Int(parts[1], out int v) => Set(() => r.Carried = v),
                _ => false,
            };
            if (!ok)
            {
                error = "progress report line " + n + " does not parse: '" + line + "'";
                return null;
            }
        }
        return r;
    }

    static bool Set(Action a)
    {
        a();
        return true;
    }

    static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>Everything that went back since <paramref name="before"/>: a zone locked again, an upgrade level or the lifetime coins fell.</summary>
    public List<string> Regressions(ProgressReport before)
    {
        var faults = new List<string>();
        foreach (var (key, open) in before.Zones)
            if (open && (!Zones.TryGetValue(key, out bool now) || !now)) faults.Add("zone " + key + " is locked again");
        foreach (var (key, level) in before.Upgrades)
            if (!Upgrades.TryGetValue(key, out int now) || now < level) faults.Add("upgrade " + key + " fell from level " + level + " to " + (Upgrades.TryGetValue(key, out int l) ? l : -1));
        if (Lifetime < before.Lifetime) faults.Add("lifetime coins fell from " + before.Lifetime + " to " + Lifetime);
        return faults;
    }
}
