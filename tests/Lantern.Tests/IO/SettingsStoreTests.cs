/*
 * Checks that settings survive being saved and reopened, and that damaged files, unencodable text
 * and failed saves do not cost the user earlier data. Each test works in its own temporary folder
 * and usually builds a second SettingsStore on the same path to see what really reached the disk.
 * The last test goes through the static Settings and DataFolders instead. Their state outlives a
 * test, so Dispose closes and resets them before deleting the folder.
 */
using Lantern.IO;
using Lantern.Tests.Bundles;

namespace Lantern.Tests.IO;

public class SettingsStoreTests : AssetTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lantern-settings-").FullName;

    private string FilePath => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// The facade is closed and the redirected path dropped first, so neither still points at the
    /// folder when it is deleted.
    /// </summary>
    public override void Dispose()
    {
        Settings.Close();
        DataFolders.ResetOverrides();
        Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void Values_persist_across_instances_and_each_key_holds_one_type()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("coins", 42);
        store.SetFloat("volume", 0.25f);
        // JSON has no number for NaN, so this value needs a form of its own in the file. It is
        // checked with IsNaN because NaN does not equal itself.
        store.SetFloat("nan", float.NaN);
        store.SetString("Varnock.Core.Localization.language", "中文");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var reopened = new SettingsStore(FilePath);
        Assert.Equal(42, reopened.GetInt("coins"));
        Assert.Equal(0.25f, reopened.GetFloat("volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal("中文", reopened.GetString("Varnock.Core.Localization.language"));
        Assert.False(reopened.HasKey("gone"));

        // The key holds a float, and asking for an int gives the fallback instead of a converted
        // value. Setting a string under "coins" then replaces the int that was there.
        Assert.Equal(7, reopened.GetInt("volume", 7));
        reopened.SetString("coins", "many");
        Assert.Equal(-1, reopened.GetInt("coins", -1));
        Assert.Equal("many", reopened.GetString("coins"));
        Assert.Equal("fallback", reopened.GetString("missing", "fallback"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void Temporary_files_of_stopped_saves_are_removed_when_the_store_opens_and_others_are_kept()
    {
        new SettingsStore(FilePath).Save();
        // The names copy those of an interrupted save: the settings file's path, 32 hex digits and
        // ".tmp".
        var stopped = Enumerable.Range(0, 3).Select(_ => $"{FilePath}.{Guid.NewGuid():N}.tmp").ToList();
        stopped.ForEach(p => File.WriteAllText(p, "{\"ints\":"));
        // One name has no hex part and the other belongs to a different settings file, so neither
        // may be removed.
        var foreign = new[] { $"{FilePath}.notes.tmp", Path.Combine(_folder, "other.json.0123456789abcdef0123456789abcdef.tmp") };
        foreach (var path in foreign)
            File.WriteAllText(path, "kept");

        // Opening the store is enough to clean up; no save is needed.
        new SettingsStore(FilePath);

        Assert.Equal(foreign.Order(), Directory.GetFiles(_folder, "*.tmp").Order());
    }

    /// <summary>
    /// Each row has an unpaired surrogate, which UTF-8 cannot encode: 0xD83D is a high half with
    /// nothing after it, 0xDC00 a low half with nothing before it. The "name" row tries it as a
    /// key, the others as a value.
    /// </summary>
    [Theory]
    [InlineData("name", new[] { 0xD800 })]
    [InlineData("text ending in half a pair", new[] { 0x61, 0x62, 0xD83D })]
    [InlineData("text with a lone low half", new[] { 0xDC00, 0x78 })]
    public void A_text_the_file_cannot_hold_is_refused_and_nothing_changes(string what, int[] units)
    {
        // Built from code units here: a lone surrogate does not survive as theory data text.
        var text = new string(units.Select(u => (char)u).ToArray());
        var store = new SettingsStore(FilePath);
        store.SetString("kept", "😀 whole pair");
        // Clears the dirty flag, so the check below can tell whether the refused call marked a
        // change. The emoji shows that a complete pair is accepted.
        store.Save();

        Assert.Throws<ArgumentException>(() =>
        {
            if (what == "name")
                store.SetInt(text, 1);
            else
                store.SetString("kept", text);
        });

        Assert.False(store.IsDirty);
        Assert.Equal("😀 whole pair", new SettingsStore(FilePath).GetString("kept"));
    }

    /// <summary>
    /// The rows fail in different ways: text that is not JSON, valid JSON with a value of the wrong
    /// type, and valid JSON that holds no object at all.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("null")]
    public void A_damaged_file_is_logged_kept_beside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = new SettingsStore(FilePath);

        Assert.False(store.HasKey("a"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        // The damaged file is moved, not copied, which leaves the path free for the next save.
        Assert.False(File.Exists(FilePath));
        var error = Assert.Single(LoggedErrors);
        Assert.Contains(FilePath, error);
        Assert.Contains("kept as", error);

        store.SetInt("a", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("a"));

        // A second damaged file must not overwrite the first one kept; it gets another name that
        // also ends in ".damaged", which makes two.
        File.WriteAllText(FilePath, content);
        _ = new SettingsStore(FilePath);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal(2, Directory.GetFiles(_folder, "*.damaged").Length);
    }

    [Fact]
    public void A_save_that_cannot_write_reports_false_and_keeps_the_old_file()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("a", 1);
        store.Save();
        // A folder stands where the second store wants its file, so its save must fail. It reports
        // this by returning false and logging, not by throwing.
        Directory.CreateDirectory(FilePath + ".blocker");
        var blocked = new SettingsStore(Path.Combine(FilePath + ".blocker"));
        blocked.SetInt("b", 2);

        Assert.False(blocked.Save());
        Assert.Contains(LoggedErrors, e => e.Contains("could not be saved"));
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("a"));
    }

    [Fact]
    public void The_settings_facade_uses_the_persistent_folder_which_code_or_the_environment_can_redirect()
    {
        // The path is set before Close, so that the next use of the facade opens its store in this
        // folder.
        DataFolders.PersistentPath = _folder;
        Settings.Close();
        Settings.SetInt("level", 3);
        Assert.True(Settings.Save());
        Assert.True(File.Exists(Path.Combine(_folder, Settings.FileName)));

        // With no path set in code, the environment variable decides, and reading the property
        // also creates the folder.
        DataFolders.ResetOverrides();
        var fromEnvironment = Path.Combine(_folder, "env");
        var before = Environment.GetEnvironmentVariable(DataFolders.PersistentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolders.PersistentVariable, fromEnvironment);
            Assert.Equal(fromEnvironment, DataFolders.PersistentPath);
            Assert.True(Directory.Exists(fromEnvironment));
            // A path set in code wins over the variable, which is still set here.
            DataFolders.PersistentPath = _folder;
            Assert.Equal(_folder, DataFolders.PersistentPath);
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when an assertion
            // fails.
            Environment.SetEnvironmentVariable(DataFolders.PersistentVariable, before);
        }

        // Forces a fresh read from disk. The path set in code is still in force, so the 3 saved
        // earlier is found.
        Settings.Close();
        Assert.Equal(3, Settings.GetInt("level"));
    }
}
