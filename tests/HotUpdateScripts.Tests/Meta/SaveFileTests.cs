/*
 * Exercises SaveFile on a real temporary folder: plain writes, damaged saves, interrupted writes
 * and a folder that cannot be written. The tests write states through SaveCodec, spoil or delete
 * files directly, then check the outcome, the coins and the files left by the next Load. Differing
 * coin counts tell the generations apart: usually 10 is the older save that became the backup and
 * 25 the newer one.
 */
using System.Text;
using HotUpdateScripts.Meta.Save;

namespace HotUpdateScripts.Tests.Meta;

public sealed class SaveFileTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly SaveFile _file;

    public SaveFileTests() => _file = new SaveFile(_folder.Path);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_written_save_reads_back_and_the_one_before_it_becomes_the_backup()
    {
        // A folder without any save is a new game, not damage.
        Assert.Equal(SaveLoadOutcome.New, _file.Load().Outcome);

        _file.Write(SaveCodec.Encode(State(coins: 10)));
        _file.Write(SaveCodec.Encode(State(coins: 25)));

        var load = _file.Load();
        Assert.Equal(SaveLoadOutcome.Loaded, load.Outcome);
        Assert.Equal(25, load.Data.Coins);
        Assert.Equal(new[] { "daily" }, load.Data.Seen);
        Assert.False(load.WasDamaged);
        Assert.Equal(10, SaveCodec.Decode(File.ReadAllBytes(_file.BackupPath)).Coins);
        // The exact list of names also proves that no temporary file is left behind; it is sorted
        // because GetFiles promises no order.
        Assert.Equal(new[] { SaveFile.BackupName, SaveFile.FileName }, Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Each row holds a label for the failure message, a function that spoils the bytes of a good
    /// save, and a piece of the expected reason. The two Replace rows rely on the encoder's exact
    /// text, including the space after the colon; if that changed, the bytes would stay whole and
    /// the row would fail.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages => new()
    {
        { "cut in half", bytes => bytes[..(bytes.Length / 2)], "not a save" },
        { "empty", _ => [], "not a save" },
        { "zeros from a lost write", bytes => new byte[bytes.Length], "not a save" },
        { "not JSON", _ => Encoding.UTF8.GetBytes("coins=5"), "not a save" },
        { "a later layout", bytes => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\"version\": 1", "\"version\": 7")), "layout version 7" },
        { "negative coins", bytes => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\"coins\": 25", "\"coins\": -3")), "negative coins" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_kept_aside_and_the_backup_is_played(string damage, Func<byte[], byte[]> spoil, string reason)
    {
        _file.Write(SaveCodec.Encode(State(coins: 10)));
        _file.Write(SaveCodec.Encode(State(coins: 25)));
        // The spoiled bytes are kept in a variable to prove below that the copy set aside is
        // identical to them.
        var spoiled = spoil(File.ReadAllBytes(_file.SavePath));
        File.WriteAllBytes(_file.SavePath, spoiled);

        var load = _file.Load();

        Assert.True(load.WasDamaged, damage);
        Assert.Equal(SaveLoadOutcome.RestoredFromBackup, load.Outcome);
        Assert.Equal(10, load.Data.Coins);
        Assert.Contains(reason, load.Damage);
        Assert.Equal(_file.DamagedPath, load.DamagedCopy);
        Assert.Equal(spoiled, File.ReadAllBytes(_file.DamagedPath));
        // The damaged save is moved away, not copied, so the next write finds no current save and
        // leaves the backup with 10 coins alone.
        Assert.False(File.Exists(_file.SavePath));

        // Playing on writes a new save; the backup stays the last good one until then.
        _file.Write(SaveCodec.Encode(State(coins: 12)));
        Assert.Equal(12, _file.Load().Data.Coins);
        Assert.Equal(10, SaveCodec.Decode(File.ReadAllBytes(_file.BackupPath)).Coins);
    }

    [Fact]
    public void A_damaged_save_without_a_whole_backup_starts_a_new_game_and_says_so()
    {
        _file.Write(SaveCodec.Encode(State(coins: 10)));
        File.WriteAllText(_file.SavePath, "{\"version\": 1, \"coi");
        // An empty backup is as unusable as the truncated save, so Load has nothing to fall back
        // on and starts from 0 coins.
        File.WriteAllText(_file.BackupPath, "");

        var load = _file.Load();

        Assert.Equal(SaveLoadOutcome.DamagedWithoutBackup, load.Outcome);
        Assert.True(load.WasDamaged);
        Assert.Equal(0, load.Data.Coins);
        Assert.True(File.Exists(_file.DamagedPath));
    }

    [Fact]
    public void A_damaged_save_on_disk_never_replaces_the_backup()
    {
        _file.Write(SaveCodec.Encode(State(coins: 10)));
        _file.Write(SaveCodec.Encode(State(coins: 25)));
        // The 25 coin save is broken before the next write. Turning it into the backup would
        // destroy the last good state, so the backup must still hold 10.
        File.WriteAllText(_file.SavePath, "{");

        _file.Write(SaveCodec.Encode(State(coins: 30)));

        Assert.Equal(30, _file.Load().Data.Coins);
        Assert.Equal(10, SaveCodec.Decode(File.ReadAllBytes(_file.BackupPath)).Coins);
    }

    [Fact]
    public void A_write_stopped_between_its_renames_is_recovered_from_the_backup_and_its_temporary_files_go()
    {
        _file.Write(SaveCodec.Encode(State(coins: 10)));
        _file.Write(SaveCodec.Encode(State(coins: 25)));
        // As a process stopped after the backup was made and before the new save was renamed in.
        File.Delete(_file.SavePath);
        // Both temporary files are cut short, so neither may be taken for a save; Load has to
        // delete them and use the backup.
        File.WriteAllText(_file.SavePath + ".tmp", "{\"version\": 1, \"coins\": 4");
        File.WriteAllText(_file.BackupPath + ".tmp", "{");

        var load = _file.Load();

        Assert.Equal(SaveLoadOutcome.Recovered, load.Outcome);
        Assert.False(load.WasDamaged);
        Assert.Equal(10, load.Data.Coins);
        // Only the backup remains: recovering does not write a new save by itself.
        Assert.Equal(new[] { SaveFile.BackupName }, Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_named_in_the_error()
    {
        // The folder path given to SaveFile is taken by a plain file, so no save can be created
        // below it.
        var blocked = new SaveFile(_folder.File("a file"));
        File.WriteAllText(_folder.File("a file"), "");

        var error = Assert.Throws<IOException>(() => blocked.Write(SaveCodec.Encode(State(coins: 1))));

        Assert.Contains(blocked.SavePath, error.Message);
    }

    /// <summary>
    /// Only the coins vary between saves; the other values are fixed filler, of which the first
    /// test reads back Seen.
    /// </summary>
    private static SaveData State(int coins) => new() { Coins = coins, Fame = 3, Seen = ["daily"], LastDailyClaim = 123 };
}
