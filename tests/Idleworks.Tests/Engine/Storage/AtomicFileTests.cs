
/*
 * Checks that AtomicFile replaces a file as a whole: new content goes to a temp file beside the
 * target, which then takes the target's place, so a failure leaves the old content readable.
 * Several tests run twice, with PosixFile.ManagedOnly off and on, to hold both write paths to the
 * same results. That switch and the BeforeReplace hook are static, so Dispose restores them after
 * every case.
 */
namespace Idleworks.Tests.Engine.Storage;

public sealed class AtomicFileTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly LogCapture _log = new(quiet: true);

    public void Dispose()
    {
        // These settings outlive the test instance. A hook left in place would make later writes
        // in other tests throw.
        AtomicFile.BeforeReplace = null;
        PosixFile.ManagedOnly = false;
        _log.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writes_create_missing_folders_and_replace_the_whole_file(bool managedOnly)
    {
        PosixFile.ManagedOnly = managedOnly;
        string path = Path.Combine(_folder.Path, "saves", "slot1.xml");
        // The first text is longer on purpose: writing over it in place without truncating would
        // leave its tail behind "short".
        AtomicFile.WriteAllText(path, "a much longer first version of the file");
        AtomicFile.WriteAllText(path, "short");

        Assert.Equal("short", File.ReadAllText(path));
        // ReadAllText drops a byte order mark, so only the raw bytes show that none was written.
        Assert.Equal("short"u8.ToArray(), File.ReadAllBytes(path));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));

        // Large and empty contents come back byte for byte.
        var large = new byte[3 << 20];
        new System.Random(5).NextBytes(large);
        AtomicFile.WriteAllBytes(path, large);
        Assert.Equal(large, File.ReadAllBytes(path));
        AtomicFile.WriteAllBytes(path, ReadOnlySpan<byte>.Empty);
        Assert.Empty(File.ReadAllBytes(path));
    }

    [Fact]
    public void A_folder_removed_between_two_writes_of_one_file_is_made_again()
    {
        string path = Path.Combine(_folder.Path, "saves", "slot1.xml");
        AtomicFile.WriteAllText(path, "first");
        Directory.Delete(Path.Combine(_folder.Path, "saves"), recursive: true);
        // The first write created the folder, so a writer that remembered this and skipped the
        // check would fail here.
        AtomicFile.WriteAllText(path, "second");
        Assert.Equal("second", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rewriting_one_file_makes_no_garbage_where_the_C_library_writes_it(bool managedOnly)
    {
        // The game rewrites its saved items every few seconds while it runs. The managed write makes its file handle
        // each time; through the C library (Linux) nothing is made.
        PosixFile.ManagedOnly = managedOnly;
        string path = _folder.File("save.bin");
        var bytes = new byte[4096];
        // One write before the measurement keeps first-use allocations out of the count.
        AtomicFile.WriteAllBytes(path, bytes);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) AtomicFile.WriteAllBytes(path, bytes);
        long perWrite = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        if (OperatingSystem.IsLinux() && !managedOnly) Assert.Equal(0, perWrite);
        else Assert.True(perWrite <= 256, perWrite + " B per write");
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_intact()
    {
        string path = _folder.File("save.xml");
        AtomicFile.WriteAllText(path, "old");
        string? seenTemp = null;
        // The hook runs once the temp file is complete and before it replaces the target. It reads
        // the temp file to prove that, and its exception then stops the replacement.
        AtomicFile.BeforeReplace = temp =>
        {
            seenTemp = File.ReadAllText(temp);
            throw new IOException("simulated crash");
        };

        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new"));
        Assert.Equal("new", seenTemp);
        Assert.Equal("old", File.ReadAllText(path));

        AtomicFile.BeforeReplace = null;
        // With the hook gone, the same path can be written again, whatever the interrupted write
        // left behind.
        Assert.True(AtomicFile.TryWriteAllBytes(path, [1, 2, 3]));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_stale_temp_file_from_an_earlier_crash_is_replaced_by_the_next_write()
    {
        string path = _folder.File("save.xml");
        File.WriteAllText(path, "old");
        // The leftover is longer than the new text, so reusing it without truncating would show in
        // the result.
        File.WriteAllText(AtomicFile.TempPathFor(path), "half-written leftover that is longer than the new text");

        Assert.True(AtomicFile.TryWriteAllText(path, "new"));

        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_write_reports_false_logs_and_keeps_the_previous_file(bool managedOnly)
    {
        PosixFile.ManagedOnly = managedOnly;
        string path = _folder.File("save.xml");
        File.WriteAllText(path, "old");
        // A folder where the temp file should go makes the write fail before anything is replaced.
        Directory.CreateDirectory(AtomicFile.TempPathFor(path));

        // The Try form turns the failure into false, while the plain form lets the exception out,
        // of the same type in both modes.
        Assert.False(AtomicFile.TryWriteAllText(path, "new"));
        Assert.Throws<UnauthorizedAccessException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Contains(_log.Errors, e => e.Contains(path, StringComparison.Ordinal));
    }
}
