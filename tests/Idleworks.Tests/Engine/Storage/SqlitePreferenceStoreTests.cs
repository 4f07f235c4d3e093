/*
 * Tests that SqlitePreferenceStore keeps what it was given and starts again when its file is
 * damaged, empty or unreachable, or when its writer was killed. xUnit builds a new instance of the
 * class per test case, so StorePath points into a fresh temp folder and the log capture starts
 * empty. A typical case prepares the file, opens a store on it, checks the store and the log, then
 * reopens the path to see what reached the disk. The kill test does its writing in a separate
 * process.
 */
using System.Diagnostics;
using System.Globalization;

namespace Idleworks.Tests.Engine.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly LogCapture _log = new(quiet: true);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    string StorePath => _folder.File("prefs.sqlite");

    /// <summary>
    /// Writes key.0 to key.(rows - 1) and disposes the store on return, so callers edit a closed
    /// file. With 200 rows the values take 40,000 characters, enough for several pages.
    /// </summary>
    void WriteValidStore(int rows)
    {
        using var store = new SqlitePreferenceStore(StorePath);
        for (int i = 0; i < rows; i++)
            store.SetString("key." + i.ToString(CultureInfo.InvariantCulture), new string('x', 200));
    }

    static void Overwrite(string path, long offset, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
        stream.Position = offset;
        stream.Write(bytes);
    }

    // Rows that still read are carried over; "page" loses some rows, how many depends on the page layout.
    public static TheoryData<string, bool?> Damages => new()
    {
        { "garbage", false },
        { "header", false },
        { "page", null },
        { "freelist", true },
    };

    /// <summary>
    /// Runs once per row of Damages. rowsRecovered is true when the old rows must come back, false
    /// when key.0 must be gone, and null when neither is checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_and_a_fresh_store_is_started(string damage, bool? rowsRecovered)
    {
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(StorePath, Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 + 7)).ToArray());
                File.WriteAllText(StorePath + "-wal", "not a log either");
                break;
            case "header":
                // Keeps the magic text but claims an impossible page size.
                WriteValidStore(5);
                // Bytes 16 and 17 of a SQLite file hold the page size, high byte first, so this
                // claims 3 bytes, which is not a power of two.
                Overwrite(StorePath, 16, [0x00, 0x03]);
                break;
            case "page":
                WriteValidStore(200);
                // With 4096-byte pages this covers bytes 4104 to 7103, inside the second page; the
                // header page stays as it was.
                Overwrite(StorePath, 4096 + 8, Enumerable.Repeat((byte)0xA5, 3000).ToArray());
                break;
            case "freelist":
                // Every row still reads; only a full integrity check sees the bad free-page count.
                WriteValidStore(200);
                // The four bytes at offset 36 are big-endian, so the count becomes 0x32, which is
                // 50.
                Overwrite(StorePath, 36, [0x00, 0x00, 0x00, 0x32]);
                break;
        }
        // Taken before the store opens the path, since opening moves this file aside and puts
        // another in its place.
        byte[] damagedBytes = File.ReadAllBytes(StorePath);

        using (var store = new SqlitePreferenceStore(StorePath))
        {
            Assert.True(store.IsPersistent);
            if (rowsRecovered == false) Assert.False(store.HasKey("key.0"));
            store.SetInt("after", 5);

            string kept = Assert.IsType<string>(store.DamagedFileMovedTo);
            Assert.StartsWith(StorePath + ".damaged-", kept);
            Assert.Equal(damagedBytes, File.ReadAllBytes(kept));
            if (damage == "garbage")
                Assert.Equal("not a log either", File.ReadAllText(kept + "-wal"));
            Assert.Contains(_log.Errors, e => e.Contains(StorePath, StringComparison.Ordinal) && e.Contains(kept, StringComparison.Ordinal));
        }

        using var reopened = new SqlitePreferenceStore(StorePath);
        Assert.Equal(5, reopened.GetInt("after"));
        Assert.Null(reopened.DamagedFileMovedTo);
        // The 200 here must match the row count written by the freelist case, the one case with
        // rowsRecovered set to true.
        if (rowsRecovered == true)
        {
            for (int i = 0; i < 200; i++)
                Assert.Equal(new string('x', 200), reopened.GetString("key." + i.ToString(CultureInfo.InvariantCulture)));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_store_file_starts_over_with_a_warning_and_a_missing_one_quietly(bool emptyFileThere)
    {
        if (emptyFileThere) File.WriteAllBytes(StorePath, []);

        using (var store = new SqlitePreferenceStore(StorePath))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("IsInit", 1);
        }

        // Counted before the reopen, so it covers the first open alone; the error check below
        // covers both.
        Assert.Equal(emptyFileThere ? 1 : 0, _log.Warnings.Count(w => w.Contains("is an empty file")));
        using var reopened = new SqlitePreferenceStore(StorePath);
        Assert.Equal(1, reopened.GetInt("IsInit"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_second_damage_keeps_both_damaged_files()
    {
        File.WriteAllText(StorePath, "first garbage, long enough to be read as a header by the library....................................................");
        new SqlitePreferenceStore(StorePath).Dispose();
        File.WriteAllText(StorePath, "second garbage, long enough to be read as a header by the library...................................................");
        new SqlitePreferenceStore(StorePath).Dispose();

        // Companion files share the prefix, so they are left out to count one entry per damage.
        // Two entries show that the second kept name did not collide with the first.
        var kept = Directory.GetFiles(_folder.Path, "prefs.sqlite.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToList();
        Assert.Equal(2, kept.Count);
        Assert.Contains(kept, f => File.ReadAllText(f).StartsWith("first", StringComparison.Ordinal));
        Assert.Contains(kept, f => File.ReadAllText(f).StartsWith("second", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_keeps_values_in_memory_and_touches_nothing()
    {
        // The parent "folder" is a file, so nothing can be created there.
        File.WriteAllText(_folder.File("blocker"), "x");
        using var store = new SqlitePreferenceStore(Path.Combine(_folder.File("blocker"), "prefs.sqlite"));

        Assert.False(store.IsPersistent);
        store.SetInt("k", 1);
        Assert.Equal(1, store.GetInt("k"));
        Assert.NotEmpty(_log.Errors);
        Assert.Equal("x", File.ReadAllText(_folder.File("blocker")));
    }

    [Fact]
    public async Task Every_acknowledged_write_survives_the_writer_being_killed()
    {
        const int acksBeforeKill = 300;
        string writer = Path.Combine(AppContext.BaseDirectory, "Idleworks.PrefsWriter.dll");
        Assert.True(File.Exists(writer), "the writer program is built beside the tests: " + writer);

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(StorePath);
        start.ArgumentList.Add("10000000");

        int lastAck = -1;
        string stderr;
        using (var process = Process.Start(start)!)
        {
            // Reading starts before the output loop, because a full stderr pipe would block the
            // writer and the acks would stop.
            var errors = process.StandardError.ReadToEndAsync();
            try
            {
                // A safety limit only, so a broken writer fails the test instead of hanging it.
                using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
                // Acks count from 0, so 300 of them end at number 299. A null line means that the
                // writer closed its output early, and the assertion after the loop reports that.
                while (lastAck < acksBeforeKill - 1)
                {
                    string? line = await process.StandardOutput.ReadLineAsync(limit.Token);
                    if (line == null) break;
                    if (line.StartsWith("ack ", StringComparison.Ordinal))
                        lastAck = int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
                }
            }
            finally
            {
                // SIGKILL on Unix, TerminateProcess on Windows: no chance to flush or close anything.
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
            stderr = await errors;
        }
        Assert.True(lastAck == acksBeforeKill - 1, "writer stopped early: " + stderr);

        using var store = new SqlitePreferenceStore(StorePath);
        Assert.Null(store.DamagedFileMovedTo);
        // Ack i stands for three values. The writer may have got further before it died, so the
        // check stops at the last ack read. The fallbacks -1, -1f and missing differ from the
        // expected values, so a lost write cannot pass.
        for (int i = 0; i <= lastAck; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(i, store.GetInt("int." + n, -1));
            Assert.Equal(i + 0.25f, store.GetFloat("float." + n, -1f));
            Assert.Equal("value " + n, store.GetString("string." + n, "missing"));
        }
    }

    /// <summary>
    /// Picks the program that runs the writer: this process when it is dotnet itself, else
    /// DOTNET_HOST_PATH when set, else plain dotnet, left to the system's search path.
    /// </summary>
    static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }
}
