/*
 * Checks the component that wipes the player's data folder and reports the result on the notice
 * panel. The constructor points DataFolders at a temporary folder before the settings are closed
 * and the objects are built, so nothing outside it is used. Tests fill the folder, call Clean, and
 * compare the disk, the notice and the logged lines. The path override, the settings and the
 * DeleteEntry hook are static, so Dispose restores them before the temporary folder goes.
 */
using Lantern;
using Lantern.IO;
using Lantern.Logging;
using Varnock.Tests.Gameplay;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Platform;

public class CleanCharacterDataTests : PanelTest
{
    private readonly TempDir _root = new();
    private readonly string _folder;
    private readonly NoticePanel _notice;
    private readonly CleanCharacterData _clean;

    public CleanCharacterDataTests()
    {
        AppEventTests.ResetApplication();
        _folder = Path.Combine(_root.Path, "persistent");
        DataFolders.PersistentPath = _folder;
        Settings.Close();
        _notice = Prefabs.Build(ContentPrefabs.NoticePanel).GetComponent<NoticePanel>()!;
        _clean = new SceneObject("Clean").AddComponent<CleanCharacterData>();
        Host.Step();
    }

    public override void Dispose()
    {
        // DeleteEntry is a static hook that a test may have replaced. Left in place, its failing
        // version would carry over into later tests.
        CleanCharacterData.DeleteEntry = File.Delete;
        AppEventTests.ResetApplication();
        Settings.Close();
        DataFolders.ResetOverrides();
        base.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// Creates the parent folders first, so a relative path such as Main/VersionLogs.txt works
    /// while the persistent folder does not exist yet.
    /// </summary>
    private string Write(string relative, string text = "x")
    {
        var path = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Clean_deletes_the_files_of_the_folder_keeps_its_subfolders_and_tells_the_player()
    {
        var save = Write("save.json");
        var log = Write("player.log");
        // This file sits one level down. It must survive, which shows that Clean does not descend
        // into subfolders.
        var kept = Write("Main/VersionLogs.txt");

        _clean.Clean();

        Assert.False(File.Exists(save));
        Assert.False(File.Exists(log));
        Assert.True(File.Exists(kept));
        Assert.True(_notice.SceneObject.ActiveSelf);
        Assert.Equal(CleanCharacterData.SuccessNotice, _notice.msg!.Text);
        Assert.Equal("清除数据成功", CleanCharacterData.SuccessNotice);
        Assert.Empty(Lines);
    }

    [Fact]
    public void Links_are_removed_as_links_and_what_they_point_to_outside_the_folder_stays()
    {
        var outsideFile = Path.Combine(_root.Path, "outside.txt");
        File.WriteAllText(outsideFile, "keep me");
        var outsideFolder = Path.Combine(_root.Path, "outside");
        Directory.CreateDirectory(outsideFolder);
        File.WriteAllText(Path.Combine(outsideFolder, "inner.txt"), "keep me too");
        // No test file is written through Write here, so the folder has to be made before links
        // can be placed in it.
        Directory.CreateDirectory(_folder);
        var fileLink = Path.Combine(_folder, "file-link");
        var folderLink = Path.Combine(_folder, "folder-link");
        File.CreateSymbolicLink(fileLink, outsideFile);
        Directory.CreateSymbolicLink(folderLink, outsideFolder);

        _clean.Clean();

        // LinkTarget reads the entry itself, so a link left behind is caught even when File.Exists
        // answers false.
        Assert.False(File.Exists(fileLink) || new FileInfo(fileLink).LinkTarget is not null, "the link to a file is gone");
        Assert.Equal("keep me", File.ReadAllText(outsideFile));
        Assert.True(Directory.Exists(folderLink), "a link to a folder is kept like a subfolder");
        Assert.Equal("keep me too", File.ReadAllText(Path.Combine(outsideFolder, "inner.txt")));
        Assert.Equal(CleanCharacterData.SuccessNotice, _notice.msg!.Text);
    }

    [Fact]
    public void A_file_that_cannot_be_deleted_is_logged_and_told_to_the_player_and_success_is_never_shown()
    {
        Write("a.txt");
        Write("b.txt");
        Write("c.txt");
        var attempts = new List<string>();
        // The first deletion goes through and the second throws. With three files present, exactly
        // two attempts prove that Clean stops at the first failure instead of going on to the
        // third.
        CleanCharacterData.DeleteEntry = path =>
        {
            attempts.Add(Path.GetFileName(path));
            if (attempts.Count == 2)
                throw new IOException("The file is in use.");
            File.Delete(path);
        };

        _clean.Clean();

        Assert.Equal(2, attempts.Count);
        // The order in which the files are visited is not fixed, so the stuck file is taken from
        // the recorded attempts rather than named in advance.
        var stuck = Path.Combine(_folder, attempts[1]);
        Assert.True(File.Exists(stuck));
        Assert.False(File.Exists(Path.Combine(_folder, attempts[0])), "what was deleted before the failure stays deleted");
        var error = Assert.Single(Lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains($"'{stuck}' cannot be deleted (The file is in use.)", error);
        Assert.True(_notice.SceneObject.ActiveSelf);
        Assert.Equal(CleanCharacterData.FailureNotice, _notice.msg!.Text);
        // A few more frames are stepped to catch a success notice that would replace the failure
        // text late.
        Host.Step(5);
        Assert.Equal(CleanCharacterData.FailureNotice, _notice.msg!.Text);
    }

    [Fact]
    public void The_cleared_settings_are_not_written_back_when_the_app_quits()
    {
        Settings.SetString("Varnock.Core.Localization.language", "English");
        Assert.True(Settings.Save());
        // One setting has been saved to the file and this one exists just in memory. Clean must
        // drop both, or quitting could write them out again.
        Settings.SetInt("volume", 3);

        _clean.Clean();
        Assert.False(Settings.HasKey("Varnock.Core.Localization.language"));
        Application.Quit();

        var settingsFile = Path.Combine(_folder, Settings.FileName);
        // A settings file may exist after quitting, as long as the deleted value is not in it.
        Assert.True(!File.Exists(settingsFile) || !File.ReadAllText(settingsFile).Contains("English"), "the deleted setting came back");
        Assert.False(Settings.HasKey("volume"));
    }
}
