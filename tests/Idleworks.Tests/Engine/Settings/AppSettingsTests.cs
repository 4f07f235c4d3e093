/*
 * Checks how settings are put together from three layers, shipped defaults, user file and
 * environment, with each later layer winning key by key. Most cases build the settings from JSON
 * text with FromJson; the others go through Load to cover files and missing files. Broken input
 * must not throw: it logs an error, and the lookup goes on to the next lower layer or to the
 * fallback the caller passes. _log therefore matters as much as the returned values.
 */
using Idleworks.Tests.Engine.Storage;

namespace Idleworks.Tests.Engine.Settings;

public sealed class AppSettingsTests : IDisposable
{
    readonly LogCapture _log = new(quiet: true);
    readonly TempFolder _temp = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    const string Defaults = """{ "ads": { "sdkKey": "from-defaults", "failLoads": false, "loadDelaySeconds": 0.5 } }""";

    /// <summary>
    /// Mimics an environment that holds a single variable. Any other name gives null, meaning not
    /// set, and so does the variable itself when the value is null.
    /// </summary>
    static Func<string, string?> Env(string? name, string? value) => n => n == name ? value : null;

    [Theory]
    [InlineData(null, null, "from-defaults", SettingSource.Defaults)]
    [InlineData("from-user", null, "from-user", SettingSource.UserFile)]
    [InlineData(null, "from-env", "from-env", SettingSource.Environment)]
    [InlineData("from-user", "from-env", "from-env", SettingSource.Environment)]
    // An empty variable is how shells unset a value in place; it must not blank the key out.
    [InlineData("from-user", "", "from-user", SettingSource.UserFile)]
    public void LaterLayersOverrideEarlierOnes(string? user, string? env, string expected, SettingSource source)
    {
        // A null user leaves the whole user layer out, which is different from a user file with an
        // empty key.
        string? userJson = user == null ? null : "{ \"ads\": { \"sdkKey\": \"" + user + "\" } }";
        var s = AppSettings.FromJson(Defaults, userJson, Env("IDLEWORKS_ADS_SDKKEY", env));
        Assert.Equal(expected, s.GetString("ads.sdkKey"));
        Assert.Equal(source, s.SourceOf("ads.sdkKey"));
        // Keys the user file does not mention keep their shipped value.
        Assert.Equal(0.5f, s.GetFloat("ads.loadDelaySeconds", 9f));
    }

    /// <summary>
    /// The key is upper-cased, its dots become underscores and the common start is put in front:
    /// ads.sdkKey gives ADS_SDKKEY after IDLEWORKS_.
    /// </summary>
    [Theory]
    [InlineData("ads.sdkKey", "IDLEWORKS_ADS_SDKKEY")]
    [InlineData("ads.adUnits.LevelEndIntersitial", "IDLEWORKS_ADS_ADUNITS_LEVELENDINTERSITIAL")]
    public void EnvironmentNamesFollowTheKey(string key, string name) => Assert.Equal(name, AppSettings.EnvironmentVariableFor(key));

    [Fact]
    public void FilesAreReadFromTheirFoldersAndKeysIgnoreCase()
    {
        File.WriteAllText(_temp.File("defaults.json"), Defaults);
        // The user file spells both parts of the key with other capitals than the defaults, yet it
        // must override ads.failLoads and not add a second key.
        File.WriteAllText(_temp.File("user.json"), """{ "Ads": { "FailLoads": true } }""");
        var s = AppSettings.Load(_temp.File("defaults.json"), _temp.File("user.json"), Env("IDLEWORKS_ADS_LOADDELAYSECONDS", "7.25"));
        Assert.True(s.GetBool("ads.failLoads", false));
        // Environment values are text, so this also covers turning "7.25" into a number.
        Assert.Equal(7.25f, s.GetFloat("ads.loadDelaySeconds", 0f));
        Assert.Equal("from-defaults", s.GetString("ADS.SDKKEY"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void MissingUserFileIsNormalButMissingDefaultsIsAnError()
    {
        File.WriteAllText(_temp.File("defaults.json"), Defaults);
        // Null stands for no environment at all, and an absent user file logs nothing.
        AppSettings.Load(_temp.File("defaults.json"), _temp.File("absent.json"), null);
        Assert.Empty(_log.Errors);
        // Without defaults the settings object still exists and answers with the caller's
        // fallback, after one logged error.
        var s = AppSettings.Load(_temp.File("absent.json"), null, null);
        Assert.Single(_log.Errors);
        Assert.Equal("fallback", s.GetString("ads.sdkKey", "fallback"));
    }

    [Theory]
    [InlineData("{ \"ads\": { \"sdkKey\": \"x\", ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("not json at all")]
    public void MalformedUserFileIsIgnoredWholeAndLogged(string broken)
    {
        // The first row breaks off after a complete sdkKey of "x". That value must not get
        // through, so a file counts only when all of it parses.
        var s = AppSettings.FromJson(Defaults, broken);
        Assert.Single(_log.Errors);
        Assert.Equal("from-defaults", s.GetString("ads.sdkKey"));
        Assert.Equal(SettingSource.Defaults, s.SourceOf("ads.sdkKey"));
    }

    [Fact]
    public void MalformedDefaultsLeaveTheUserFileAndCallerFallbacks()
    {
        var s = AppSettings.FromJson("{ oops", """{ "ads": { "failShows": true } }""");
        Assert.Single(_log.Errors);
        // The user layer works on its own even though the layer below it was thrown away.
        Assert.True(s.GetBool("ads.failShows", false));
        Assert.Equal(3f, s.GetFloat("ads.adSeconds", 3f));
    }

    /// <summary>
    /// Two rows look convertible but are refused: "NaN" is rejected although it parses as a float,
    /// and 2.5 is not rounded or cut to an int.
    /// </summary>
    [Theory]
    [InlineData("\"maybe\"", "bool")]
    [InlineData("\"soon\"", "float")]
    [InlineData("\"NaN\"", "float")]
    [InlineData("2.5", "int")]
    public void ValueOfTheWrongTypeLogsAndUsesTheFallback(string jsonValue, string type)
    {
        var s = AppSettings.FromJson("{ \"v\": " + jsonValue + " }");
        // The fallbacks, true and 4, differ from what a failed conversion would leave by default,
        // false and 0, so the test can tell them apart.
        object got = type switch { "bool" => s.GetBool("v", true), "float" => s.GetFloat("v", 4f), _ => s.GetInt("v", 4) };
        object expected = type switch { "bool" => true, "float" => 4f, _ => 4 };
        Assert.Equal(expected, got);
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// Only a bare file name is accepted. A separator, a rooted path or ".." gives the fallback and
    /// logs an error, which keeps the service files inside the folder the game chose.
    /// </summary>
    [Theory]
    [InlineData("events.jsonl", "events.jsonl", false)]
    [InlineData("../escape.jsonl", "fallback.jsonl", true)]
    [InlineData("/etc/passwd", "fallback.jsonl", true)]
    [InlineData("sub/dir.jsonl", "fallback.jsonl", true)]
    [InlineData("..", "fallback.jsonl", true)]
    public void FileNameSettingsCannotNameAnotherFolder(string value, string expected, bool error)
    {
        // The value is passed in through the environment, so the check must hold for an override
        // and not just for text from a file.
        var s = AppSettings.FromJson("{}", null, Env("IDLEWORKS_ANALYTICS_EVENTSFILE", value));
        Assert.Equal(expected, s.GetFileName("analytics.eventsFile", "fallback.jsonl"));
        Assert.Equal(error, _log.Errors.Count > 0);
    }

    [Fact]
    public void ShippedSettingsHoldTheServiceKeys()
    {
        // No user file and no environment are passed, so the shipped file alone has to provide the
        // values checked below.
        var s = AppSettings.Load(Path.Combine(AppContext.BaseDirectory, "data", AppSettings.FileName), null, null);
        Assert.Empty(_log.Errors);
        Assert.False(string.IsNullOrWhiteSpace(s.GetString("ads.sdkKey")));
        foreach (var placement in new[] { "LevelEndIntersitial", "IngamePeriodicIntersitial", "CoinMultiplierRewardedVideo", "ItemUseRewardedVideo" })
        {
            Assert.False(string.IsNullOrWhiteSpace(s.GetAdUnit(placement, ios: false)), placement);
            Assert.False(string.IsNullOrWhiteSpace(s.GetAdUnit(placement, ios: true)), placement);
            // The same unit for both platforms would mean that one was copied over the other by
            // mistake.
            Assert.NotEqual(s.GetAdUnit(placement, ios: false), s.GetAdUnit(placement, ios: true));
        }
        // The empty fallback makes a missing key fail the comparison instead of passing unnoticed.
        Assert.Equal("remoteconfig.json", s.GetFileName("analytics.remoteConfigFile", ""));
    }
}
