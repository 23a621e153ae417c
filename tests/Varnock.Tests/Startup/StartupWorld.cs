using GamePlay.InitGameAndSDK;
using GamePlay.Tool;
using Harbor;
using Lantern;
using Lantern.Serialization;
using Lantern.UI;
using TapSdk.Update;
using Varnock.Core;
using Varnock.Tests.Gameplay;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Startup;

/// <summary>
/// A start-up scene built in code over a <see cref="HarborWorld"/> and an <see cref="UpdateStore"/>
/// (real pack tool, real store on loopback): the driver with its screen on one object, the update
/// panel, the content's message box and notice panel, the login component and the debug switch.
/// The driver's settings point at the store; the store update is a double. Frames step without an
/// extra bundle-manager step: the screen runs it.
/// </summary>
internal sealed class StartupWorld : IDisposable
{
    public const string AppVersion = "1.0.0";

    public StartupWorld(AssetLoadMode mode = AssetLoadMode.Build)
    {
        World = new HarborWorld(mode);
        Store = new UpdateStore(World);
        // The driver writes the bundle manager's configuration; start from values it must replace.
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Local;
        AssetComponentConfig.BundleServerUrl = AssetComponentConfig.DefaultBundleServerUrl;
        AssetComponentConfig.DefaultBundlePackageName = "";
        Application.Version = AppVersion;
        StartupSettings.VersionBaseUrl = Store.Server.BaseUrl;
        StartupSettings.ReleaseUrl = Store.PackageServerUrl;
        StartupSettings.DebugUrl = Store.PackageServerUrl.TrimEnd('/');
        StartupSettings.LoadMode = mode;
        StartupSettings.MainPackageName = UpdateStore.Package;
        StartupSettings.MainPackageKey = "";
        StartupSettings.StoreAppId = "224000";
        TapUpdate.Store = StoreUpdate;
        StartupTexts.Use(World.Persistent);
    }

    public HarborWorld World { get; }

    public UpdateStore Store { get; }

    public StoreUpdateDouble StoreUpdate { get; } = new();

    public Updater Driver { get; private set; } = null!;

    public UpdateScreen? Screen { get; private set; }

    public InitTapTapSDK Login { get; private set; } = null!;

    public GlobalSymbol Symbol { get; private set; } = null!;

    public SceneObject Panel { get; private set; } = null!;

    public Label PanelMessage { get; private set; } = null!;

    public Button UpdateButton { get; private set; } = null!;

    public Button EnterButton { get; private set; } = null!;

    public MessageBox Box => MessageBox.Instance!;

    /// <summary>How many times the screen reported the update done.</summary>
    public int Done { get; private set; }

    public NoticePanel Notice => NoticePanel.noticePanel!;

    /// <summary>
    /// Builds the scene; <paramref name="adjust"/> changes the driver's fields before its first frame.
    /// Without <paramref name="driver"/> only the panels, the login and the debug switch are built.
    /// </summary>
    public StartupWorld Build(bool debug = false, Action<Updater>? adjust = null, bool driver = true)
    {
        var prefabs = new ContentPrefabs();
        prefabs.Build(ContentPrefabs.MessageBox);
        prefabs.Build(ContentPrefabs.NoticePanel);
        Symbol = new SceneObject("GlobalSymbol").AddComponent<GlobalSymbol>();
        Symbol.isDebug = debug;

        Panel = new SceneObject("Update Panel");
        PanelMessage = Child<Label>(Panel, "Message");
        UpdateButton = Child<Button>(Panel, "Update");

        var ui = new SceneObject("Screen");
        EnterButton = Child<Button>(ui, "Enter Game");
        if (!driver)
        {
            BuildLogin();
            return this;
        }
        var carrier = new SceneObject("Updater");
        carrier.SetActive(false);
        Driver = carrier.AddComponent<Updater>();
        var screen = carrier.AddComponent<UpdateScreen>();
        Screen = screen;
        screen.progressBar = Child<Slider>(ui, "Progress");
        screen.progressText = Child<Label>(ui, "Status");
        screen.version = Child<Label>(ui, "Version");
        screen.buttonStart = Child<Button>(ui, "Retry");
        screen.buttonStart.SceneObject.SetActive(false);
        Driver.panel = Panel;
        Driver.content = PanelMessage;
        Driver.updateBtn = UpdateButton;
        screen.onUpdateDone += () => Done++;
        adjust?.Invoke(Driver);
        carrier.SetActive(true);
        BuildLogin();
        return this;
    }

    private void BuildLogin()
    {
        var login = new SceneObject("Login");
        login.SetActive(false);
        Login = login.AddComponent<InitTapTapSDK>();
        Login.enterGameBtn = EnterButton;
        login.SetActive(true);
    }

    /// <summary>Steps frames, each followed by the bundle manager's step (for runs without a screen), until <paramref name="condition"/> holds.</summary>
    public void StepUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException("Condition not reached");
            World.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds.</summary>
    public void RunUntil(Func<bool> condition) => World.RunUntil(condition);

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void Frames(int frames)
    {
        var stepped = 0;
        World.RunUntil(() => stepped++ >= frames);
    }

    /// <summary>Steps frames until the enter-game button shows, then presses it.</summary>
    public void Enter()
    {
        // Without a screen nobody hands the login its start: the flow's receiver only records.
        if (Screen is null)
            Login.Init();
        RunUntil(() => EnterButton.SceneObject.ActiveInHierarchy);
        EnterButton.Clicked.Invoke();
    }

    /// <summary>Store requests for <paramref name="path"/> below the package folder (or from the store's root with a leading '/').</summary>
    public int Requests(string path) => Store.Server.Log.Count(path.StartsWith('/') ? path : "/BundleData/Main/" + path);

    public void Dispose()
    {
        TapUpdate.Store = null;
        PackageUpdateRun.ResetSubscriptions();
        Updater.Instance = null;
        Application.Version = "1.0.0";
        StartupTexts.Forget();
        Settings.Close();
        Store.Dispose();
        World.Dispose();
    }

    private static T Child<T>(SceneObject parent, string name) where T : Component
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<T>();
    }
}
