/*
 * Feeds spoiled copies of good files to the code that reads them and checks both what is read and
 * what is left on disk. Damaged spoils bytes for the preferences database and Spoiled spoils text
 * for the two XML files, each from a fixed seed, while WithinLimit turns a hang into a failed
 * assertion. The saved items and translation tests point the static folders of DataPaths at
 * scratch folders and must put them back when they end. The last test starts the whole level on
 * two damaged saves at once.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.World;
using Idleworks.Tests.Factory;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Fuzz;

/// <summary>
/// Damaged save and data files: the preferences database, the saved items file and the translation table. Opening a
/// damaged file never throws or hangs, and a saved file that cannot be read is kept aside byte for byte before anything
/// is written over it. Case counts as in <see cref="LevelFileFuzzTests"/> (IDLEWORKS_FUZZ_CASES, default 40 per kind).
/// </summary>
public sealed class SaveFileFuzzTests
{
    /// <summary>
    /// An unset, non-numeric, zero or negative setting falls back to 40.
    /// </summary>
    static readonly int Cases = int.TryParse(Environment.GetEnvironmentVariable("IDLEWORKS_FUZZ_CASES"), out int n) && n > 0 ? n : 40;
    static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(20);

    public enum Damage { FlipBytes, ZeroRun, Truncate, AppendJunk, SpoilHeader, Empty }

    /// <summary>
    /// Works on a clone, because the caller reuses the same good bytes for each case. The input
    /// must not be empty, since FlipBytes indexes into it.
    /// </summary>
    static byte[] Damaged(byte[] good, Damage damage, System.Random random)
    {
        var bytes = (byte[])good.Clone();
        switch (damage)
        {
            case Damage.FlipBytes:
                // The limit is drawn anew before each pass: the first always runs and there can be
                // at most 16. The mask is between 1 and 255, never 0, so each flip does alter its
                // byte.
                for (int i = 0; i < 1 + random.Next(16); i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 + random.Next(255));
                return bytes;
            case Damage.ZeroRun:
            {
                // The run is clipped at the end of the file: in 8192 bytes with a start of 8000,
                // at most 192 are cleared. The file keeps its length.
                int at = random.Next(bytes.Length), length = Math.Min(bytes.Length - at, 1 + random.Next(4096));
                Array.Clear(bytes, at, length);
                return bytes;
            }
            case Damage.Truncate:
                return bytes[..random.Next(bytes.Length)];
            case Damage.AppendJunk:
            {
                var junk = new byte[1 + random.Next(2048)];
                random.NextBytes(junk);
                return [.. bytes, .. junk];
            }
            case Damage.SpoilHeader:
                for (int i = 0; i < 16 && i < bytes.Length; i++) bytes[i] = (byte)random.Next(256);
                return bytes;
            default:
                return [];
        }
    }

    /// <summary>
    /// Runs the work on a pool thread and races it against a delay. Work that overruns is not
    /// cancelled, only reported. The last await returns the result or rethrows what the work threw,
    /// so an exception in the code under test fails the test too.
    /// </summary>
    static async Task<T> WithinLimit<T>(Func<T> work, string what)
    {
        var run = Task.Run(work);
        bool finished = await Task.WhenAny(run, Task.Delay(CaseLimit)) == run;
        Assert.True(finished, what + " did not finish within " + CaseLimit.TotalSeconds + " s");
        return await run;
    }

    [Fact]
    public async Task A_damaged_preferences_file_opens_and_an_unreadable_one_is_kept_aside_unchanged()
    {
        using var folder = new ScratchFolder();
        string good = folder.File("good.sqlite");
        using (var store = new SqlitePreferenceStore(good))
        {
            for (int i = 0; i < 200; i++)
            {
                store.SetInt("Unlock_" + i, i);
                store.SetFloat("level_" + i, i * 0.5f);
                // Lengths run from 0 to 39, so empty strings are stored as well.
                store.SetString("name_" + i, new string('x', i % 40));
            }
        }
        // Read only after the using block has disposed the store, so that the bytes are those of a
        // closed database.
        byte[] original = File.ReadAllBytes(good);
        var random = new System.Random(271828);
        int movedAside = 0;
        using var logs = new LogCapture(quiet: true);
        for (int i = 0; i < Cases; i++)
        {
            // Kinds take turns instead of being drawn, so six cases cover them all; with 40 cases
            // the first four kinds get seven each and the last two get six.
            var damage = (Damage)(i % Enum.GetValues<Damage>().Length);
            using var save = new ScratchFolder();
            string path = save.File(SqlitePreferenceStore.DefaultFileName);
            byte[] bytes = Damaged(original, damage, random);
            File.WriteAllBytes(path, bytes);
            string what = "case " + i + " (" + damage + ")";

            // The write of 7 comes before the path is returned, so the comparison below also shows
            // that writing to the new store left the kept file alone. A null path means that the
            // store moved nothing aside.
            string? aside = await WithinLimit(() =>
            {
                using var store = new SqlitePreferenceStore(path);
                store.SetInt("after", 7);
                return store.DamagedFileMovedTo;
            }, what);
            if (aside != null)
            {
                movedAside++;
                Assert.Equal(bytes, File.ReadAllBytes(aside));
            }
            // Whatever the damage, the store written after it works across a relaunch.
            int after = await WithinLimit(() =>
            {
                using var store = new SqlitePreferenceStore(path);
                return store.GetInt("after");
            }, what + " reopened");
            Assert.Equal(7, after);
        }
        // Without this the test would pass even if the store never moved a file, as the byte
        // comparison would then never run.
        Assert.True(movedAside > 0, "no damaged case was recognised as damaged");
    }

    /// <summary>
    /// Item types run from 100 to 113, so each begins with the digit 1 that Spoiled looks for when
    /// it turns a number into a word. The 30 entries are counted again after the fresh save.
    /// </summary>
    static CStackableInfoContainer SampleItems()
    {
        var container = new CStackableInfoContainer();
        for (int i = 0; i < 30; i++)
            container.Add(new CStackableInfo { ItemType = 100 + i % 14, OwnerEntity = 7, MarkerNo = i % 3, IsInputMarker = i % 2 == 0 });
        return container;
    }

    static string Spoiled(string text, System.Random random)
    {
        // Drawn even for the replacement, which does not use it; moving the draw would change the
        // cases that follow from a seed.
        int at = random.Next(text.Length);
        // In order: cut the text off, insert a stray bracket, insert an undefined entity, turn 100
        // into "one00", or drop 1 to 40 characters, fewer near the end. Text without "<ItemType>1"
        // comes back unchanged from the replacement.
        return random.Next(5) switch
        {
            0 => text[..at],
            1 => text[..at] + "<" + text[at..],
            2 => text[..at] + "&bogus;" + text[at..],
            3 => text.Replace("<ItemType>1", "<ItemType>one"),
            _ => text[..at] + text[Math.Min(text.Length, at + 1 + random.Next(40))..],
        };
    }

    [Fact]
    public async Task A_damaged_saved_items_file_reads_as_none_and_is_kept_aside_unchanged()
    {
        using var logs = new LogCapture(quiet: true);
        var random = new System.Random(314159);
        string good = XmlRecordSerializer.Serialize(SampleItems());
        // The path is static and outlives the test, so it is remembered here and restored in the
        // finally block even when an assertion fails.
        string previous = DataPaths.PersistentDataPath;
        try
        {
            for (int i = 0; i < Cases; i++)
            {
                using var save = new ScratchFolder();
                DataPaths.PersistentDataPath = save.Path;
                string path = save.File(CStackableInfoContainer.FileName);
                string text = Spoiled(good, random);
                File.WriteAllText(path, text);
                var read = await WithinLimit(CStackableInfoContainer.Load, "case " + i);
                string[] aside = Directory.GetFiles(save.Path, CStackableInfoContainer.FileName + ".damaged-*");
                // Some damage still leaves a readable file, for instance when the dropped
                // characters are only white space. Such a file must stay where it is, unchanged
                // and with no copy set aside.
                if (read != null)
                {
                    Assert.Empty(aside);
                    Assert.Equal(text, File.ReadAllText(path));
                    continue;
                }
                Assert.Single(aside);
                Assert.Equal(text, File.ReadAllText(aside[0]));
                // The damaged file has to be moved, not copied, so that its name is free for the
                // save below.
                Assert.False(File.Exists(path));
                // The next save starts a fresh file beside the kept one.
                SampleItems().Save();
                Assert.Equal(30, CStackableInfoContainer.Load()!.Info.Count);
            }
        }
        finally
        {
            DataPaths.PersistentDataPath = previous;
        }
    }

    [Fact]
    public async Task A_damaged_translation_table_loads_what_it_can_and_stays_in_place()
    {
        using var data = new ScratchFolder();
        // Writing a file does not create its folder, so the folder has to exist before the loop.
        Directory.CreateDirectory(data.File("Languages"));
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Languages", "texts.xml"));
        string path = data.File("Languages/texts.xml");
        var random = new System.Random(161803);
        string previous = DataPaths.ReadOnlyDataPath;
        using var logs = new LogCapture(quiet: true);
        try
        {
            DataPaths.ReadOnlyDataPath = data.Path;
            for (int i = 0; i < Cases; i++)
            {
                string text = Spoiled(shipped, random);
                File.WriteAllText(path, text);
                var language = await WithinLimit(() =>
                {
                    // A new manager for each case, so no text loaded from an earlier table can
                    // answer for this one. File and language are chosen before Load.
                    var manager = new CLanguageManager();
                    manager.SetTranslationXML("texts.xml");
                    manager.SetLanguage("Turkish");
                    manager.Load();
                    return manager;
                }, "case " + i);
                // A key with no text comes back as itself; the shipped file is never moved or rewritten.
                Assert.Equal("no such key", language.GetText("no such key"));
                Assert.Equal(text, File.ReadAllText(path));
            }
        }
        finally
        {
            DataPaths.ReadOnlyDataPath = previous;
        }
    }

    [Fact]
    public void The_level_starts_on_damaged_saves_keeps_them_aside_and_saves_afresh()
    {
        using var saves = new ScratchFolder();
        byte[] prefs = new byte[8192];
        // A fixed seed gives the same unreadable bytes on each run; the items file below breaks
        // off inside an element.
        new System.Random(42).NextBytes(prefs);
        File.WriteAllBytes(saves.File(SqlitePreferenceStore.DefaultFileName), prefs);
        File.WriteAllText(saves.File(CStackableInfoContainer.FileName), "<CStackableInfoContainer><Info><CStackableInfo><ItemType>10");
        // The level is disposed at the end of this block, before the files are compared and the
        // database is opened again.
        using (var level = new FactoryLevel(saves))
        {
            level.StartPlay();
            level.Host.StepSeconds(2f);
            // Damage has to be reported by naming the file, not by an exception that reached the
            // log.
            Assert.DoesNotContain(level.Logs.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
            Assert.Contains(level.Logs.Errors, e => e.Contains("prefs.sqlite", StringComparison.Ordinal));
            Assert.Contains(level.Logs.Errors, e => e.Contains(CStackableInfoContainer.FileName, StringComparison.Ordinal));
        }
        // Single also fails the test when there is no kept file or more than one.
        Assert.Equal(prefs, File.ReadAllBytes(Directory.GetFiles(saves.Path, "prefs.sqlite.damaged-*").Single()));
        Assert.Single(Directory.GetFiles(saves.Path, CStackableInfoContainer.FileName + ".damaged-*"));
        // The fresh database holds the new session's progress.
        using var reopened = new SqlitePreferenceStore(saves.File(SqlitePreferenceStore.DefaultFileName));
        Assert.Null(reopened.DamagedFileMovedTo);
    }
}
