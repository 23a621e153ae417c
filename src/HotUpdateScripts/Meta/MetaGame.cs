using GamePlay.Tool;
using HotUpdateScripts.Meta.Daily;
using HotUpdateScripts.Meta.Help;
using HotUpdateScripts.Meta.RedDots;
using HotUpdateScripts.Meta.Save;
using HotUpdateScripts.Meta.Shop;
using HotUpdateScripts.Meta.Tutorial;
using HotUpdateScripts.Meta.Ui;
using Lantern;
using Lantern.Assets;
using Lantern.Audio;
using Lantern.IO;
using Lantern.Serialization;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Meta;

/// <summary>
/// The game around the play: the saved profile, the daily reward, the settings, the red dots and (with the
/// teahouse) its shop, in
/// every scene that binds it (a <c>ClassBind</c> whose fields name the panels' prefabs). Life cycle:
/// <list type="number">
/// <item><c>Awake</c>: opens the session's profile (read from the save in the persistent folder the first
/// time), starts saving it through a <see cref="RoutinePool"/> on this object, makes sure the scene has the
/// message box and the notice panel, builds the HUD and the panels, and tells the player once when the save
/// was found damaged;</item>
/// <item>each change of the profile: saved, and the HUD shows it;</item>
/// <item>when the application quits: the profile is queued once more, and the pool writes what is queued;</item>
/// <item><c>OnDestroy</c> (the scene goes): the pool writes what is queued; the HUD and the panels go.</item>
/// </list>
/// </summary>
public sealed class MetaGame : VarnockBehaviour
{
    public string messageBoxPrefab = "Assets/HotUpdateResources/Prefab/UI/MessageBox.prefab";

    public string noticePanelPrefab = "Assets/HotUpdateResources/Prefab/UI/NoticePanel.prefab";

    /// <summary>Asset folder of the interface pictures (panel_wood, button_round, coin, icon_settings, red_dot, tab_on, tab_off, ...).</summary>
    public string artFolder = "Assets/HotUpdateResources/Sprite/Teahouse/";

    /// <summary>Coins of the daily reward.</summary>
    public int dailyCoins = 100;

    /// <summary>Show the coins on the meta layer's own pill (off where the game shows them itself).</summary>
    public bool showCoins = true;

    /// <summary>Asset path of the background music looped while the scene is open; empty plays none.</summary>
    public string music = "";

    /// <summary>Show a new player the tutorial when the scene opens (once; it is never shown again when done or skipped).</summary>
    public bool tutorial;

    // The music stays under the game's short sounds.
    private const float MusicVolume = 0.55f;

    private readonly List<SceneObject> _built = [];
    private Teahouse.TeahouseGame? _house;
    private ProfileSaver? _saver;
    private CleanCharacterData? _cleaner;

    public PlayerProfile? Profile { get; private set; }

    public DailyReward? Daily { get; private set; }

    public MetaHud? Hud { get; private set; }

    public SettingsPanel? Settings { get; private set; }

    public DailyRewardPanel? DailyPanel { get; private set; }

    /// <summary>The illustrated help, opened by the settings' "?" button (over the settings, which it returns to).</summary>
    public HelpPanel? Help { get; private set; }

    public TutorialOverlay? TutorialView { get; private set; }

    /// <summary>The teahouse's shop; null in a scene without the teahouse.</summary>
    public TeahouseShop? Shop { get; private set; }

    public ShopPanel? ShopView { get; private set; }

    /// <summary>The red dot on the teahouse's shop button; null without the teahouse.</summary>
    public RedDotBoard? ShopDot { get; private set; }

    /// <summary>The tutorial shown, or null when none was started in this scene.</summary>
    public TutorialRun? Tutorial { get; private set; }

    /// <summary>The source looping the scene's music; null when the scene has none.</summary>
    public AudioSource? Music { get; private set; }

    /// <summary>The save file of the profile.</summary>
    public SaveFile? File { get; private set; }

    private void Awake()
    {
        File = new SaveFile(DataFolders.PersistentPath);
        Profile = MetaSession.Open(File);
        Daily = DailyReward.Local(dailyCoins);
        var pool = SceneObject.AddComponent<RoutinePool>();
        _saver = new ProfileSaver(Profile, File, pool, SaveFailed);
        _cleaner = SceneObject.AddComponent<CleanCharacterData>();
        EnsurePanels();

        var art = MetaArt.Load(artFolder);
        Hud = new MetaHud(art, OpenSettings, OpenDaily, IsDotLit);
        OpenShopOf(Game<Teahouse.TeahouseGame>(), art);
        if (Game<Festival.FestivalGame>() is not null)
            Hud.MoveToLowerRight();
        Settings = new SettingsPanel(art, SetSound, SetMusic, ChangeLanguage, AskClear, OpenHelp);
        DailyPanel = new DailyRewardPanel(art, ClaimDaily);
        Help = new HelpPanel(art);
        TutorialView = new TutorialOverlay(art, () => Tutorial?.Next(), () => Tutorial?.Skip());
        _built.AddRange([Hud.Root, Settings.Root, DailyPanel.Root, Help.Root, TutorialView.Root]);

        Profile.Changed += ShowProfile;
        Profile.Restarted += ShowProfile;
        Profile.Restarted += ApplySound;
        Sound.MutedChanged += MutedElsewhere;
        Localization.LanguageChanged += RefreshTexts;
        ApplySound();
        PlayMusic();
        Application.Quitting += _saver.Queue;
        Hud.Coins.SetActive(showCoins);
        ShowProfile();
        ReportDamagedSave();
        if (MetaSession.PendingNotice is { } notice)
        {
            MetaSession.PendingNotice = null;
            Confirmations.Tell(notice);
        }
        if (tutorial)
            OfferTutorial();
    }

    // The tutorial waits on the game (a guest sitting down, a dish cooking) frame by frame.
    private void Update() => Tutorial?.Tick();

    private void OnDestroy()
    {
        if (_house is not null)
            _house.ShopPressed -= OpenShop;
        if (Profile is not null)
        {
            Profile.Changed -= ShowProfile;
            Profile.Restarted -= ShowProfile;
            Profile.Restarted -= ApplySound;
        }
        Sound.MutedChanged -= MutedElsewhere;
        Localization.LanguageChanged -= RefreshTexts;
        if (_saver is not null)
        {
            Application.Quitting -= _saver.Queue;
            _saver.Dispose();
        }
        foreach (var root in _built)
        {
            if (EngineObject.IsAlive(root))
                EngineObject.Destroy(root);
        }
    }

    /// <summary>Starts the tutorial for a player who has not done (or skipped) it; false when it is not shown.</summary>
    public bool OfferTutorial()
    {
        if (Profile!.TutorialDone)
            return false;
        StartTutorial();
        return true;
    }

    /// <summary>
    /// Leads the player through the teahouse and the meta layer (<see cref="TeahouseTour"/>); the guests keep their patience
    /// meanwhile. Done or skipped, it is remembered as done.
    /// </summary>
    public void StartTutorial()
    {
        if (Tutorial is { IsRunning: true })
            return;
        var game = Game<Teahouse.TeahouseGame>();
        // The tour waits on the first guest's order: that guest must not walk out while the player reads.
        if (game?.House is { } held)
            held.PatienceHeld = true;
        Tutorial = new TutorialRun(TutorialView!, TeahouseTour.Steps(game, Hud!, DailyPanel!, ShopView), () =>
        {
            if (game?.House is { } house)
                house.PatienceHeld = false;
            Profile!.CompleteTutorial();
        });
        Tutorial.Start();
    }

    // The game bound in the same scene, when there is one of that class.
    private static T? Game<T>() where T : class =>
        SceneObject.FindObjectsOfType(typeof(Lantern.Scripting.IAdaptor), includeInactive: true)
            .Cast<Lantern.Scripting.IAdaptor>().Select(a => a.HotInstance).OfType<T>().FirstOrDefault();

    /// <summary>Opens the settings panel on the current values.</summary>
    public void OpenSettings() => Settings?.Show(Profile!.SoundOn, Profile.MusicOn, Localization.CurrentLanguage);

    /// <summary>Opens the illustrated help on its first page.</summary>
    public void OpenHelp() => Help?.Show();

    /// <summary>Opens the shop on its first tab.</summary>
    public void OpenShop() => ShopView?.Show();

    // The teahouse, bound before this layer in the scene, has opened the player's house by now: its shop button
    // opens the shop, and gets the red dot of what is new or affordable there.
    private void OpenShopOf(Teahouse.TeahouseGame? game, MetaArt art)
    {
        if (game?.House is not { } house || game.Hud?.ShopButton is not { } button)
            return;
        _house = game;
        // The house fills the reference width: the round buttons go into the teahouse's bottom row, after its own four.
        Hud!.JoinBottomRow(Teahouse.View.TeahouseHud.RowSlot(4), Teahouse.View.TeahouseHud.RowSlot(5), Teahouse.View.HudBuilder.RoundSize, Teahouse.View.HudBuilder.Ribbon);
        Shop = new TeahouseShop(house, Profile!);
        Shop.Bought += _ => game.Sounds?.Play(Teahouse.View.TeahouseSounds.Purchase);
        ShopView = new ShopPanel(art, Shop);
        _built.Add(ShopView.Root);
        game.ShopPressed += OpenShop;
        UiKit.RedDot(button, art.RedDot, TeahouseShop.DotKey, new System.Numerics.Vector2(2, 2), 26);
        // The gather collects the dots below it (its own object's too) when it is created, so it comes after the dot.
        ShopDot = new RedDotBoard(button.SceneObject.AddComponent<GamePlay.RedDot.RedDotNodeGather>(), IsDotLit);
    }

    /// <summary>Opens the daily reward's card.</summary>
    public void OpenDaily() => DailyPanel?.Show(Daily!.Coins, Daily.IsClaimable(Profile!));

    private void ClaimDaily()
    {
        var paid = Daily!.Claim(Profile!);
        DailyPanel!.Update(Daily.Coins, Daily.IsClaimable(Profile!));
        if (paid > 0)
            Confirmations.Tell(UiKit.Format("meta.daily.got", paid));
    }

    private bool IsDotLit(string key) => key switch
    {
        RedDotBoard.Daily => Daily!.IsClaimable(Profile!),
        _ => Shop?.IsDotLit(key) ?? false,
    };

    private void ShowProfile()
    {
        Hud?.Show(Profile!.Coins);
        ShopDot?.Refresh();
        if (ShopView is { IsShown: true })
            ShopView.Refresh();
    }

    private void SetSound(bool on)
    {
        Profile!.SetSound(on);
        ApplySound();
    }

    private void SetMusic(bool on)
    {
        Profile!.SetMusic(on);
        ApplySound();
    }

    // The engine's switches follow the saved choices: the sound switch silences everything, the music
    // switch the music channel only (the loop goes on silently and is heard again where it is).
    private void ApplySound()
    {
        Sound.Muted = !Profile!.SoundOn;
        Sound.MusicMuted = !Profile.MusicOn;
    }

    private void PlayMusic()
    {
        if (music == "")
            return;
        var clip = AssetMgr.Load<AudioClip>(music);
        if (clip is null)
        {
            Log.PrintError($"MetaGame: the music \"{music}\" could not be loaded; the scene plays without it.");
            return;
        }
        var player = new SceneObject("Music");
        _built.Add(player);
        Music = player.AddComponent<AudioSource>();
        Music.Clip = clip;
        Music.Loop = true;
        Music.Channel = AudioChannel.Music;
        Music.Volume = MusicVolume;
        Music.Play();
    }

    // Another control (the game's own sound button) turned the switch: the saved choice follows it.
    private void MutedElsewhere(bool muted) => Profile?.SetSound(!muted);

    private void ChangeLanguage(string code)
    {
        if (Localization.CurrentLanguage == code)
            return;
        Localization.ChangeLanguage(code);
    }

    // The panels' formatted texts follow a language switched anywhere.
    private void RefreshTexts(string language)
    {
        Settings?.RefreshTexts();
        DailyPanel?.RefreshTexts();
        Help?.RefreshTexts();
        ShopView?.Refresh();
    }

    private void AskClear() => Confirmations.Ask(Localization.GetString("meta.clear.confirm"), "meta.clear.yes", Clear);

    // The queued snapshots go first, so nothing of the old profile is written after the files are deleted.
    // Then the scene starts again from nothing: the game in it opens a new teahouse, the notice is shown again there.
    private void Clear()
    {
        _saver?.Discard();
        _saver?.Dispose();
        _cleaner?.Clean();
        Settings?.Hide();
        if (System.IO.File.Exists(File!.SavePath))
        {
            _saver = new ProfileSaver(Profile!, File, SceneObject.GetComponent<RoutinePool>()!, SaveFailed);
            return;
        }
        Profile?.Restart();
        MetaSession.Forget();
        MetaSession.PendingNotice = NoticePanel.noticePanel is { msg: { } told } ? told.Text : CleanCharacterData.SuccessNotice;
        if (Lantern.Scenes.SceneManager.ActiveScene.Path is { Length: > 0 } scene)
            AssetMgr.LoadScene(scene);
    }

    private void SaveFailed(string message)
    {
        Log.PrintError(message);
        Confirmations.Tell(Localization.GetString("meta.save.failed"));
    }

    private void ReportDamagedSave()
    {
        if (MetaSession.StartLoad is not { WasDamaged: true } load || MetaSession.DamageReported)
            return;
        MetaSession.DamageReported = true;
        Log.PrintWarning($"The save \"{File!.SavePath}\" was damaged ({load.Damage}); it was kept as \"{load.DamagedCopy ?? "(could not be moved)"}\" and "
                         + (load.Outcome == SaveLoadOutcome.RestoredFromBackup ? $"the backup \"{File.BackupPath}\" is played." : "no backup could be read: a new game starts."));
        Confirmations.Tell(Localization.GetString(load.Outcome == SaveLoadOutcome.RestoredFromBackup ? "meta.save.restored" : "meta.save.lost"));
    }

    // The scene's own box and panel are used when it has them; otherwise the shipped ones are placed in it.
    private void EnsurePanels()
    {
        if (MessageBox.Instance is not { } box || !EngineObject.IsAlive(box))
            Place(messageBoxPrefab);
        if (NoticePanel.noticePanel is { } notice && EngineObject.IsAlive(notice))
            return;
        if (Place(noticePanelPrefab) is not { } placed)
            return;
        foreach (var label in placed.GetComponentsInChildren<Label>(includeInactive: true))
        {
            if (label.SceneObject.Name == "Heading")
                UiKit.Localize(label, "meta.notice.title");
            else if (label.SceneObject.Transform.Parent?.SceneObject.Name == "Close")
                UiKit.Localize(label, "meta.ok");
        }
    }

    private SceneObject? Place(string path)
    {
        var prefab = AssetMgr.Load<PrefabAsset>(path);
        var placed = prefab is null ? null : SceneFile.Of(prefab).Instantiate();
        if (placed is null)
        {
            Log.PrintError($"MetaGame: the panel prefab \"{path}\" could not be placed; its messages cannot be shown.");
            return null;
        }
        _built.Add(placed);
        return placed;
    }
}
