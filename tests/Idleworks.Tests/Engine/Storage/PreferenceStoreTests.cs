
/*
 * Holds the in-memory and the SQLite preference stores to one contract: a key has one value of one
 * kind, and reading it as another kind gives the default. Shared tests take the store's kind as a
 * string and get the store from Create, while Reopen closes a SQLite store and opens its file
 * again to prove that values were saved. The last test covers Prefs, the static front that passes
 * calls to whichever store is installed.
 */
namespace Idleworks.Tests.Engine.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly LogCapture _log = new(quiet: true);
    readonly List<IDisposable> _open = new();

    public void Dispose()
    {
        // Stores close before the folder is deleted, because Windows does not delete a file that
        // is still open. A store that went through Reopen is disposed a second time here, so
        // Dispose has to tolerate repeats.
        foreach (var d in _open) d.Dispose();
        // Prefs is shared by the whole process, so a new empty store takes the place of the one a
        // test installed.
        Prefs.Store = new MemoryPreferenceStore();
        _log.Dispose();
        _folder.Dispose();
    }

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    IPreferenceStore Create(string kind)
    {
        if (kind == "memory") return new MemoryPreferenceStore();
        var store = new SqlitePreferenceStore(_folder.File("prefs.sqlite"));
        _open.Add(store);
        return store;
    }

    SqlitePreferenceStore Reopen(SqlitePreferenceStore store)
    {
        // Closing first means that the new instance can only know what reached the file.
        store.Dispose();
        var reopened = new SqlitePreferenceStore(store.FilePath);
        _open.Add(reopened);
        return reopened;
    }

    // Each row: what was set, and what each typed getter returns with sentinel defaults (-1, -1f, "d").
    static readonly (string Setting, int AsInt, float AsFloat, string AsString)[] Typed =
    [
        ("int:42", 42, -1f, "d"),
        ("int:-2147483648", int.MinValue, -1f, "d"),
        ("int:0", 0, -1f, "d"),
        ("float:1.5", -1, 1.5f, "d"),
        ("float:-0.1", -1, -0.1f, "d"),
        ("string:hello", -1, -1f, "hello"),
        ("string:", -1, -1f, ""),
        ("string:42", -1, -1f, "42"),
    ];

    /// <summary>
    /// Pairs both stores with each of the 8 rows, which makes 16 cases.
    /// </summary>
    public static TheoryData<string, string, int, float, string> TypedCases()
    {
        var data = new TheoryData<string, string, int, float, string>();
        foreach (var store in new[] { "memory", "sqlite" })
            foreach (var c in Typed)
                data.Add(store, c.Setting, c.AsInt, c.AsFloat, c.AsString);
        return data;
    }

    static void Apply(IPreferenceStore store, string key, string setting)
    {
        // Only the first colon separates kind from text, so "string:" yields an empty string as
        // its value.
        int colon = setting.IndexOf(':');
        string kind = setting[..colon], text = setting[(colon + 1)..];
        switch (kind)
        {
            // Invariant parsing keeps "1.5" and "-0.1" the same under any system language.
            case "int": store.SetInt(key, int.Parse(text, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "float": store.SetFloat(key, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: store.SetString(key, text); break;
        }
    }

    [Theory]
    [MemberData(nameof(TypedCases))]
    public void A_key_reads_back_only_as_the_kind_it_was_set_as(string storeKind, string setting, int asInt, float asFloat, string asString)
    {
        var store = Create(storeKind);
        Apply(store, "k", setting);

        // Values are not converted between kinds: after "string:42", GetInt still returns -1. The
        // "int:0" row shows that a stored zero differs from a missing key.
        Assert.Equal(asInt, store.GetInt("k", -1));
        Assert.Equal(asFloat, store.GetFloat("k", -1f));
        Assert.Equal(asString, store.GetString("k", "d"));
        Assert.True(store.HasKey("k"));

        if (store is SqlitePreferenceStore sqlite)
        {
            var reopened = Reopen(sqlite);
            Assert.Equal(asInt, reopened.GetInt("k", -1));
            Assert.Equal(asFloat, reopened.GetFloat("k", -1f));
            Assert.Equal(asString, reopened.GetString("k", "d"));
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Setting_a_key_as_another_kind_replaces_the_old_value(string storeKind)
    {
        var store = Create(storeKind);
        store.SetInt("k", 7);
        store.SetString("k", "seven");

        // The integer 7 is gone, not hidden behind the string, so the getter returns its own
        // default of 0.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("seven", store.GetString("k"));

        store.SetFloat("k", 7.5f);
        Assert.Equal("", store.GetString("k"));
        Assert.Equal(7.5f, store.GetFloat("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Missing_keys_give_the_default_and_deletes_remove_keys(string storeKind)
    {
        var store = Create(storeKind);
        Assert.False(store.HasKey("a"));
        Assert.Equal(5, store.GetInt("a", 5));
        Assert.Equal("x", store.GetString("a", "x"));

        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");
        // Deleting a key that was never set does nothing and must not throw.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.GetInt("b"));

        store.SetString("c", "3");
        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));

        // The store has to stay usable after everything was deleted.
        store.SetInt("after", 9);
        Assert.Equal(9, store.GetInt("after"));
    }

    [Fact]
    public void A_reopened_store_sees_every_value_and_no_deleted_one()
    {
        var store = new SqlitePreferenceStore(_folder.File("prefs.sqlite"));
        _open.Add(store);
        store.SetInt("int.max", int.MaxValue);
        // SQLite turns a NaN bound as a real number into NULL, so getting NaN back after reopening
        // is worth its own check.
        store.SetFloat("float.nan", float.NaN);
        store.SetFloat("float.inf", float.NegativeInfinity);
        store.SetFloat("float.tiny", float.Epsilon);
        // Quotes and SQL text inside a value have to be stored as plain data.
        store.SetString("string.unicode", "Münze 🪙 \"quoted\" ' ; DROP TABLE prefs;");
        // A null string is kept as an empty one: the key exists, and reading it gives "" instead
        // of the default.
        store.SetString("string.null", null!);
        store.SetInt("replaced", 1);
        store.SetString("replaced", "now a string");
        store.SetInt("deleted", 3);
        store.DeleteKey("deleted");
        // The empty string is a valid key.
        store.SetInt("", 11);
        store.SetInt("Münze 🪙", 7);
        // A number the file already holds is not written again; these must still reach it.
        store.SetInt("set.deleted.set", 5);
        store.DeleteKey("set.deleted.set");
        store.SetInt("set.deleted.set", 5);
        // The same trap through a change of kind: the string replaces 2.5, so setting 2.5 again is
        // a real change.
        store.SetFloat("number.string.number", 2.5f);
        store.SetString("number.string.number", "x");
        store.SetFloat("number.string.number", 2.5f);

        var reopened = Reopen(store);

        Assert.Equal(int.MaxValue, reopened.GetInt("int.max"));
        Assert.True(float.IsNaN(reopened.GetFloat("float.nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("float.inf"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("float.tiny"));
        Assert.Equal("Münze 🪙 \"quoted\" ' ; DROP TABLE prefs;", reopened.GetString("string.unicode"));
        Assert.True(reopened.HasKey("string.null"));
        Assert.Equal("", reopened.GetString("string.null", "d"));
        Assert.Equal("now a string", reopened.GetString("replaced"));
        Assert.Equal(-1, reopened.GetInt("replaced", -1));
        Assert.False(reopened.HasKey("deleted"));
        Assert.Equal(11, reopened.GetInt(""));
        Assert.Equal(7, reopened.GetInt("Münze 🪙"));
        Assert.Equal(5, reopened.GetInt("set.deleted.set"));
        Assert.Equal(2.5f, reopened.GetFloat("number.string.number"));
        Assert.Empty(_log.Errors);

        // The deletion has to reach the file as well, which takes one more reopening to show.
        reopened.DeleteAll();
        Assert.False(Reopen(reopened).HasKey("int.max"));
    }

    [Fact]
    public void Prefs_forwards_to_the_installed_store()
    {
        var store = new MemoryPreferenceStore();
        Prefs.Store = store;

        Prefs.SetInt("coins", 12);
        Prefs.SetFloat("volume", 0.5f);
        Prefs.SetString("name", "A");

        // Values are read from the store directly as well as through Prefs, so both must be
        // looking at the same data.
        Assert.Equal(12, store.GetInt("coins"));
        Assert.Equal(0.5f, Prefs.GetFloat("volume"));
        Assert.Equal("A", Prefs.GetString("name"));
        Prefs.DeleteKey("coins");
        Assert.False(Prefs.HasKey("coins"));
        Prefs.DeleteAll();
        Assert.False(store.HasKey("name"));
        // Null is rejected on assignment, before any later call could fail on it.
        Assert.Throws<ArgumentNullException>(() => Prefs.Store = null!);
    }
}
