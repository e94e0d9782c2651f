/*
 * Tests the preference store against real files in a temporary folder of its own. Setters write at
 * once, so opening a second store on the same folder stands for a restart of the game and shows
 * what reached the disk. Diagnostics are collected in a list, and a fixed clock makes the names of
 * set-aside files predictable. Several tests block writing by putting a folder at the store's
 * temporary path, which makes a write attempt visible as a diagnostic.
 */
using System.Runtime.Versioning;
using System.Text;
using Dohyo.Engine.Core;
using Dohyo.Engine.Preferences;
using Dohyo.Engine.Timing;

namespace Dohyo.Engine.Tests.Preferences;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A new GUID for each test instance keeps tests from seeing each other's files. The folder
    /// isn't created here; many tests leave that to the store.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dohyo-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];
    /// <summary>
    /// Stands still unless advanced, so two files set aside in one test get the same time stamp.
    /// </summary>
    private readonly ManualTimeProvider _clock = new(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));

    private string Folder => Path.Combine(_root, "Dohyo");

    private string FilePath => Path.Combine(Folder, FilePreferenceStore.DefaultFileName);

    /// <summary>
    /// xUnit creates a new instance per test and disposes it afterwards. The check covers a test
    /// that ended before the folder was made.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private FilePreferenceStore Open() => new(Folder, _log.Add, _clock);

    /// <summary>
    /// Edge cases for the JSON text: an empty string that must differ from a missing key,
    /// characters that need escaping, the limits of int, fractions with no exact binary form, and
    /// NaN and infinity, which JSON numbers can't express.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "USERTOKENKEY", "barear abc.def" },
        { "USERGUEST", "" },
        { "odd \"key\"\n", "quotes \" back\\slash\nnew line, ünïcödé 土俵" },
        { "TotalCoins", 0 },
        { "S_Player", -1 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "BackgroundPref", 0.125f },
        { "tenth", 0.1f },
        { "tiny", float.Epsilon },
        { "huge", float.MaxValue },
        { "negative", -0.27f },
        { "nan", float.NaN },
        { "infinity", float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_kind_of_value_survives_a_restart_without_an_explicit_save(string key, object value)
    {
        var store = Open();
        switch (value)
        {
            case string text: store.SetString(key, text); break;
            case int number: store.SetInt(key, number); break;
            default: store.SetFloat(key, (float)value); break;
        }

        var reopened = Open();

        Assert.True(reopened.HasKey(key));
        // The defaults occur nowhere in the test values, so a lost value or one read back as
        // another kind can't pass by accident.
        object read = value switch
        {
            string => reopened.GetString(key, "absent"),
            int => reopened.GetInt(key, 12345),
            _ => reopened.GetFloat(key, 12345f),
        };
        // The values are compared as objects, and float's Equals treats NaN as equal to NaN, so
        // that case works too.
        Assert.Equal(value, read);
        Assert.Empty(_log);
    }

    [Fact]
    public void Deletes_are_written_too_and_a_kind_mismatch_reads_the_default()
    {
        var store = Open();
        store.SetInt("RewardCoinsSaved", 50);
        store.SetString("PlayMode", "Multiplayer");
        store.SetFloat("SoundEffectsPref", 0.75f);
        store.DeleteKey("RewardCoinsSaved");

        var reopened = Open();
        Assert.False(reopened.HasKey("RewardCoinsSaved"));
        // The key holds text, so reading it as an int gives the default 0. The next line shows
        // that the stored text is left alone.
        Assert.Equal(0, reopened.GetInt("PlayMode"));
        Assert.Equal("Multiplayer", reopened.GetString("PlayMode"));

        reopened.DeleteAll();
        Assert.False(Open().HasKey("SoundEffectsPref"));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_new_value_in_memory_until_a_write_succeeds()
    {
        var store = Open();
        store.SetInt("TotalCoins", 10);
        var before = File.ReadAllBytes(FilePath);

        // a folder where the temporary file must go makes every write fail before the rename
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("TotalCoins", 20);
        // A second failed write in a row: the value in memory moves on to 30, but the log below
        // must still hold a single message.
        store.SetInt("TotalCoins", 30);

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // A fresh store sees 10, the last value that was written successfully.
        Assert.Equal(10, Open().GetInt("TotalCoins"));
        Assert.Equal(30, store.GetInt("TotalCoins"));
        Assert.True(store.IsDirty);
        Assert.Single(_log, m => m.Contains("could not be written"));

        // With the obstacle gone, Save writes the values still pending in memory, including 30.
        Directory.Delete(store.TempPath);
        store.Save();

        Assert.False(store.IsDirty);
        Assert.Equal(30, Open().GetInt("TotalCoins"));
    }

    [Fact]
    public void Setting_a_value_it_already_holds_does_not_touch_the_file()
    {
        var store = Open();
        store.SetString("defaultCharacter", "1");
        // Blocks writing, so if the next call tried to write the same value again, it would leave
        // a diagnostic and a dirty store.
        Directory.CreateDirectory(store.TempPath);

        store.SetString("defaultCharacter", "1");

        Assert.Empty(_log);
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// Cases that fail at different depths: text that isn't complete JSON, JSON without the
    /// expected header, a version that isn't accepted, and entries whose value has the wrong type
    /// or two kinds at once. The first string only names the case when an assertion fails.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "" },
        { "truncated", "{\"format\":\"dohyo-preferences\",\"version\":1,\"values\":{\"TotalCoins\":{\"int\":5" },
        { "foreign JSON", "{\"volume\": 3}" },
        { "plain text", "TotalCoins=5\n" },
        { "wrong value kind", "{\"format\":\"dohyo-preferences\",\"version\":1,\"values\":{\"TotalCoins\":{\"int\":\"five\"}}}" },
        { "two kinds in one value", "{\"format\":\"dohyo-preferences\",\"version\":1,\"values\":{\"a\":{\"int\":1,\"text\":\"1\"}}}" },
        { "future version", "{\"format\":\"dohyo-preferences\",\"version\":2,\"values\":{}}" },
        { "not an object", "[1,2,3]" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_set_aside_and_the_store_starts_empty_with_one_diagnostic(string what, string content)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(FilePath, content);

        var store = Open();

        Assert.False(store.HasKey("TotalCoins"), what);
        var diagnostic = Assert.Single(_log);
        Assert.Contains(FilePath, diagnostic);
        var aside = FilePath + ".damaged-20260304T050607Z";
        Assert.Equal(aside, store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file is moved, not copied, which leaves its name free for the next write.
        Assert.False(File.Exists(FilePath));

        store.SetInt("TotalCoins", 7);
        Assert.Equal(7, Open().GetInt("TotalCoins"));
        // The count is still one, so neither the new write nor the reopening complained.
        Assert.Single(_log);
    }

    [Fact]
    public void The_diagnostic_reaches_the_log_of_the_game_the_store_joins_later()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(FilePath, "{");
        // The damage is found here, before a game log exists, so the store has to keep the message
        // until a log is attached.
        var store = Open();
        using var context = new GameContext(new GameContextOptions { Preferences = store });

        store.AttachLog(context.Log);
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("TotalCoins", 1);

        // One warning is the earlier damage, passed on when the log was attached; the other is the
        // write that fails because of the blocked temporary path.
        Assert.Equal(2, context.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(FilePath)));
        // Both logs hold the same messages in the same order, and the context's log holds nothing
        // else.
        Assert.Equal(_log, context.Log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first_one_set_aside()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(FilePath, "first");
        // Sets the first file aside; the store itself isn't needed.
        Open();
        File.WriteAllText(FilePath, "second");

        var store = Open();

        Assert.Equal("first", File.ReadAllText(FilePath + ".damaged-20260304T050607Z"));
        // The stamp is taken already, so the second file needs another name, which the test reads
        // from the store rather than assuming it.
        Assert.Equal("second", File.ReadAllText(store.SetAsidePath!));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored()
    {
        Open().SetString("USERGUEST", "Guest");
        // Imitates a write that stopped halfway, before the rename to the real file name.
        File.WriteAllBytes(Path.Combine(Folder, FilePreferenceStore.DefaultFileName + ".tmp"), Encoding.UTF8.GetBytes("{\"half"));

        var store = Open();

        Assert.Equal("Guest", store.GetString("USERGUEST"));
        Assert.Empty(_log);
        // Opening also removes the leftover instead of leaving it in the folder.
        Assert.False(File.Exists(store.TempPath));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void The_folder_and_the_file_are_for_the_owner_only()
    {
        Assert.False(OperatingSystem.IsWindows(), "owner-only modes are a Unix check");
        var store = Open();
        store.SetString("USERTOKENKEY", "barear secret");

        // The owner needs the execute bit to enter the folder; group and others get no bits at
        // all.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));

        // a file another tool widened is narrowed again by the next write
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        // The value has to differ from the stored one, since setting an equal value writes nothing
        // and would leave the wider mode in place.
        store.SetString("USERTOKENKEY", "barear other");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }
}
