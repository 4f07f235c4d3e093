
namespace Idleworks.Framework.Foundation;

/// <summary>One country of the table: its code, flag and first names by gender (level data).</summary>
[Serializable]
public class CCountryEntry
{
    /// <summary>Used when a gender's name list is empty.</summary>
    public const string FallbackName = "Alex";

    public ECountryCode CountryCode;
    /// <summary>The flag sprite, named as the sprite loader knows it.</summary>
    public string Flag = "";
    public string[] MaleNames = Array.Empty<string>();
    public string[] FemaleNames = Array.Empty<string>();

    public string[] GetNamesByGender(EGender gender) => gender == EGender.Female ? FemaleNames : MaleNames;

    public string GetRandomName(EGender gender)
    {
        var names = GetNamesByGender(gender);
        if (names == null || names.Length == 0) return FallbackName;
        return names[CEngineUtil.GetRandomRange(0, names.Length - 1)];
    }
}

/// <summary>A random person of a country: code, flag and a first name.</summary>
public class CCitizen
{
    public ECountryCode Country;
    public string FlagOfCountry = "";
    public string Name = "";
}

/// <summary>A country table that hands out random citizens with names and flags.</summary>
public class CCountries : Component
{
    public CCountryEntry[] OwnInfo = Array.Empty<CCountryEntry>();
    public CCountryEntry[] CountryEntries = Array.Empty<CCountryEntry>();
    [NonSerialized] public Dictionary<ECountryCode, CCountryEntry> CountryDict = new();

    protected override void OnCreated() => Init();

    /// <summary>One entry per code; a code given twice is a level-data error: logged, and the first entry kept.</summary>
    public void Init()
    {
        CountryDict = new Dictionary<ECountryCode, CCountryEntry>();
        foreach (var e in CountryEntries)
        {
            if (e == null) continue;
            if (!CountryDict.TryAdd(e.CountryCode, new CCountryEntry { CountryCode = e.CountryCode, Flag = e.Flag }))
                Log.Error("CCountries on " + Name + ": country " + e.CountryCode + " is listed twice; the first entry is kept");
        }
    }

    public string? GetCountryFlag(ECountryCode code) => CountryDict.TryGetValue(code, out var e) ? e.Flag : null;

    public CCitizen? PickARandomCountry(EGender gender)
    {
        if (CountryEntries.Length == 0) return null;
        return CitizenOf(CountryEntries[CEngineUtil.GetRandomRange(0, CountryEntries.Length - 1)], gender);
    }

    public CCitizen? GetOwnInfoRandom(EGender gender) =>
        OwnInfo.Length == 0 ? null : GetOwnFlagRandom(CEngineUtil.GetRandomRange(0, OwnInfo.Length - 1), gender);

    public CCitizen GetOwnFlagRandom(int ind, EGender gender) => CitizenOf(OwnInfo[ind], gender);

    static CCitizen CitizenOf(CCountryEntry e, EGender gender) =>
        new() { Country = e.CountryCode, FlagOfCountry = e.Flag, Name = e.GetRandomName(gender) };
}
