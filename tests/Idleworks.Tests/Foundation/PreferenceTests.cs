/*
 * Checks how typed values become preference keys and come back, through CPrefKeyManager, CKeys and
 * the key arrays, plus exact tag tests and the tile layer mask. Calls pass through the static
 * Prefs, whose Store a test can replace with a recording or a file store to see the writes. Bools
 * are kept as ints and vectors as one float per component, so the tests check the stored form as
 * well as the round trip. Static state outlives a test, so the tests that use a file store or
 * rename a layer reset it in a finally block.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class PreferenceTests
{
    [Fact]
    public void Typed_values_round_trip_and_report_that_the_key_existed()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        CPrefKeyManager.SetKeyVal("i", -42);
        CPrefKeyManager.SetKeyVal("f", 2.5f);
        CPrefKeyManager.SetKeyVal("s", "héllo");
        CPrefKeyManager.SetKeyVal("b", true);
        // A vector takes up the keys "v.x", "v.y" and "v.z"; the last assertion below reads the
        // middle one directly.
        CPrefKeyManager.SetKeyVal("v", new Vector3(1, -2, 3.5f));

        Assert.True(CPrefKeyManager.GetKeyVal("i", out int i, 0));
        Assert.True(CPrefKeyManager.GetKeyVal("f", out float f, 0f));
        Assert.True(CPrefKeyManager.GetKeyVal("s", out string s, ""));
        Assert.True(CPrefKeyManager.GetKeyVal("b", out bool b, false));
        Assert.True(CPrefKeyManager.GetKeyVal("v", out Vector3 v, Vector3.Zero));
        Assert.Equal((-42, 2.5f, "héllo", true, new Vector3(1, -2, 3.5f)), (i, f, s, b, v));
        // True is stored as the int 1, which matters to code that reads the key without the
        // manager.
        Assert.Equal(1, Prefs.GetInt("b"));
        Assert.Equal(-2f, Prefs.GetFloat("v.y"));
    }

    [Fact]
    public void Missing_keys_return_false_and_leave_the_default()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        Assert.False(CPrefKeyManager.GetKeyVal("nope", out int i, 7));
        // The default is true here, so a result of false would show that the default had been
        // overwritten.
        Assert.False(CPrefKeyManager.GetKeyVal("nope", out bool b, true));
        Assert.False(CPrefKeyManager.GetKeyVal("nope", out string s, "dflt"));
        Assert.Equal((7, true, "dflt"), (i, b, s));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_bool_reads_true_only_from_the_int_one(int stored, bool expected)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        Prefs.SetInt("flag", stored);

        // The default is the opposite of the expected value, so falling back to it would fail the
        // test. The call still returns true for 2 and -1, since the return value tells whether the
        // key exists and not whether it holds a proper bool.
        Assert.True(CPrefKeyManager.GetKeyVal("flag", out bool val, !expected));
        Assert.Equal(expected, val);
    }

    [Fact]
    public void A_vector_stops_at_the_first_missing_component()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        Prefs.SetFloat("pos.x", 4f);
        Prefs.SetFloat("pos.z", 6f); // present, but after the missing ".y"

        bool found = CPrefKeyManager.GetKeyVal("pos", out Vector3 v, new Vector3(-1, -2, -3));

        Assert.False(found);
        // X is read as 4, the missing Y ends the read, and Y and Z keep the defaults -2 and -3
        // although a Z of 6 is stored.
        Assert.Equal(new Vector3(4, -2, -3), v);
    }

    [Fact]
    public void Key_builders_make_the_exact_strings()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var store = new RecordingStore();
        // Saves go through the static Prefs, so replacing its store is enough to record the exact
        // keys and values.
        Prefs.Store = store;
        var keys = new CKeys { PublicKey = "A", PrivateKey = "B" };

        keys.Save("cnt", 5);
        keys.Save("firstdelivery", true);
        keys.Save("purcasecompetionpercent", 0.25f);
        keys.Save("missionstarttime", "t0");

        Assert.Equal("pubAprivB", keys.GetKey());
        // The key is "pub", the public part, "priv", the private part and then the name. Saved
        // data is found by this string, so changing the format or the spelling of a name loses
        // existing values. The bool appears as the int 1.
        Assert.Equal(
            [("pubAprivBcnt", (object)5), ("pubAprivBfirstdelivery", 1), ("pubAprivBpurcasecompetionpercent", 0.25f), ("pubAprivBmissionstarttime", "t0")],
            store.Writes);
        keys.Load("cnt", out int cnt, 0);
        keys.Load("firstdelivery", out bool first, false);
        // The key was not saved, so the default of true comes back.
        keys.Load("absent", out bool absent, true);
        Assert.Equal((5, true, true), (cnt, first, absent));
    }

    [Theory]
    [InlineData(0, "job_0")]
    [InlineData(12, "job_12")]
    [InlineData(-3, "job_-3")]
    public void The_job_key_is_the_decimal_id(int id, string expected)
    {
        using var rig = FoundationRig.Create();
        var job = rig.Add<ProbeJob>();
        job.SetJobId(id, "step");
        // The job is marked persistent before Save, which is expected to write the count under the
        // job key plus "_completecount".
        job.IsPersistent = true;
        job.TotalCompleteCount = 9;

        job.Save();

        Assert.Equal(expected, job.GetKey());
        Assert.Equal(9, Prefs.GetInt(expected + "_completecount"));
    }

    [Fact]
    public void Key_arrays_mark_their_prefix_once_and_read_the_same_values_again()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var store = new RecordingStore();
        Prefs.Store = store;
        var first = new CIntegerKeySaverLoader();
        first.Init("lvl", 3);
        // Slot 1 is set to 5 and raised by 2, so the second loader should read 7 there and 0 in
        // the others.
        first.SetKey(1, 5);
        first.IncreaseBy(1, 2);
        var flags = new CBinaryKeySaverLoader();
        // A stored 2 is neither 0 nor 1; the flag must read as false, by the same rule as single
        // bools.
        Prefs.SetInt("flg0", 2);
        flags.Init("flg", 2);

        var second = new CIntegerKeySaverLoader();
        // The prefix is already marked, so this Init has to read the stored values and not reset
        // them.
        second.Init("lvl", 3);

        // Two loaders were set up on the prefix, but the marker was written once.
        Assert.Single(store.WritesOf("lvl_inited"));
        Assert.Equal([0, 7, 0], second.Keys);
        Assert.Equal("lvl1", store.Writes.Last(w => w.Key.StartsWith("lvl1", StringComparison.Ordinal)).Key);
        Assert.False(flags.GetKey(0));
    }

    [Fact]
    public void Every_write_is_in_the_file_at_once()
    {
        // A fresh directory per run keeps parallel or aborted runs from sharing a file.
        string dir = Path.Combine(Path.GetTempPath(), "idleworks-prefs-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "prefs.sqlite");
        try
        {
            using var rig = FoundationRig.Create(runner: false, game: false);
            // Both stores are declared inside the try, so they are disposed before the finally
            // block deletes their directory.
            using var store = new SqlitePreferenceStore(file);
            Prefs.Store = store;
            new CKeys { PublicKey = "zone", PrivateKey = "3" }.Save("islockedparam", false);
            CPrefKeyManager.SetKeyVal("spot", new Vector3(1, 2, 3));

            // A second store opens the file while the first is still open, so the values are there
            // without waiting for a dispose.
            using var other = new SqlitePreferenceStore(file);
            // False is stored as 0; the default of -1 tells a stored false from a missing key.
            Assert.Equal(0, other.GetInt("pubzonepriv3islockedparam", -1));
            Assert.Equal(3f, other.GetFloat("spot.z"));
        }
        finally
        {
            // Prefs is static and would otherwise keep pointing at the disposed file store in
            // later tests.
            Prefs.Store = new MemoryPreferenceStore();
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_saved_value_s_key_follows_the_key_parts_and_the_name_asked_for()
    {
        var keys = new CKeys { PublicKey = "A", PrivateKey = "B" };
        // Three names in turn, so that a remembered key is both reused and pushed out.
        foreach (var name in new[] { "cnt", "time", "cnt", "left", "time", "cnt" })
            Assert.Equal("pubAprivB" + name, keys.GetKey(name));
        // Changing either part must drop remembered keys, or values would be saved under the old
        // object's key.
        keys.PublicKey = "C";
        Assert.Equal("pubCprivBcnt", keys.GetKey("cnt"));
        keys.PrivateKey = "D";
        Assert.Equal("pubCprivDcnt", keys.GetKey("cnt"));
        // This string has equal characters but is a separate instance, so a remembered name must
        // not give a different answer for it.
        Assert.Equal("pubCprivDcnt", keys.GetKey(new string("cnt".AsSpan())));
    }

    [Fact]
    public void Tag_tests_are_exact_and_the_tile_mask_is_kept()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var player = new SceneObject("P") { Tag = "MainPlayer" };
        // Differs from the player's tag in case alone, which is enough to fail the test for the
        // main player.
        var other = new SceneObject("Q") { Tag = "mainplayer" };
        Assert.True(CItemTags.GetIsMainPlayer(player));
        Assert.False(CItemTags.GetIsMainPlayer(other));
        Assert.False(CItemTags.GetIsMainPlayer(null));

        Layers.SetName(9, "Tile");
        try
        {
            Assert.Equal(1 << 9, CItemLayers.GetTileMask());
            Layers.SetName(9, "Other");
            // The layer has lost its name, yet the mask is still 1 << 9, that is 512: it is looked
            // up once and then kept.
            Assert.Equal(1 << 9, CItemLayers.GetTileMask());
        }
        finally
        {
            // Layer names are static, so the slot is cleared for the tests that follow.
            Layers.SetName(9, "");
        }
    }
}
