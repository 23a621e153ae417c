using System.Numerics;
using Lantern;
using Lantern.Platform;
using Lantern.UI;

namespace Game.Developer;

/// <summary>
/// The developer overlay, allowed by the "developerOverlay" setting and hidden until F12: a semi-transparent
/// panel over the top of the window with the frame time and the main thread's allocations per frame, the
/// bundle manager's loaded bundles with their reference counts, its two unload pools and transfers in
/// flight, and the on-screen log that <c>LogTool.LogToScreen</c> writes to. It takes no clicks, so the game
/// stays playable under it. Each frame (Update): the frame is measured; F12 shows or hides the panel; while
/// it is shown its texts are rebuilt every <see cref="RefreshSeconds"/>.
/// </summary>
public sealed class DeveloperOverlay : ScriptComponent
{
    /// <summary>Above every canvas of the game and the engine's own windows.</summary>
    public const int SortingOrder = 32000;

    public const float RefreshSeconds = 0.25f;

    private const int FontSize = 16;
    private const int MaxBundleRows = 24;
    private const int MaxDownloadRows = 6;
    private const int MaxLogLines = 10;
    private const int MaxLogCharacters = 4096;
    private const float Width = 528;
    private const float Padding = 10;
    private const float Gap = 8;
    private static readonly Color Panel = new(0.02f, 0.02f, 0.08f, 0.85f);
    private static readonly Color Dim = new(0.78f, 0.76f, 0.9f);

    private readonly FrameMeter _meter = new();
    private readonly List<Label> _stack = [];
    private float _sinceRefresh;
    private Image _panel = null!;
    private Label _frame = null!, _pools = null!, _logHeading = null!, _log = null!;
    private Label[] _bundleColumns = null!, _downloadColumns = null!;

    /// <summary>The installed overlay, or null.</summary>
    public static DeveloperOverlay? Instance { get; private set; }

    /// <summary>True while the panel is shown.</summary>
    public bool Shown => _panel.SceneObject.ActiveSelf;

    /// <summary>Every text of the panel, top to bottom (the columns of a table left to right).</summary>
    public IEnumerable<string> Texts => _stack.Select(l => l.Text);

    /// <summary>The panel's background, for placing and looking at it.</summary>
    public RectTransform PanelRect => _panel.RectTransform;

    /// <summary>Creates the overlay (hidden) on its own canvas kept across scene loads, unless one exists.</summary>
    public static DeveloperOverlay Install()
    {
        if (Instance is { IsDestroyed: false } existing)
            return existing;
        var root = DialogKit.NewCanvas("Developer Overlay", SortingOrder);
        return Instance = root.AddComponent<DeveloperOverlay>();
    }

    /// <summary>Shows or hides the panel, as F12 does.</summary>
    public void Toggle()
    {
        _panel.SceneObject.SetActive(!Shown);
        if (Shown)
            Refresh();
    }

    private void Awake()
    {
        var rect = DialogKit.Rect(Transform, "Panel", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(Width, 100));
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(6, -6);
        _panel = DialogKit.Rounded(rect, Panel);
        _panel.RaycastTarget = false;
        _frame = Text("Frame", DialogKit.Ink);
        _bundleColumns = Columns("Bundle", (0, 350, TextAnchor.UpperLeft), (350, 44, TextAnchor.UpperRight), (414, 94, TextAnchor.UpperLeft));
        _pools = Text("Pools", DialogKit.Ink);
        _downloadColumns = Columns("Download", (0, 250, TextAnchor.UpperLeft), (250, 160, TextAnchor.UpperRight), (410, 98, TextAnchor.UpperRight));
        _logHeading = Text("Log Heading", DialogKit.Ink);
        _log = Text("Log", Dim);
        var logTool = LogTool.Instance;
        if (logTool._text is not { IsDestroyed: false })
            logTool._text = _log;
        _panel.SceneObject.SetActive(false);
    }

    private void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private void Update()
    {
        _meter.Frame(Time.UnscaledDeltaTime, GC.GetAllocatedBytesForCurrentThread());
        // The log only ever grows by appends; what the panel cannot show is dropped, shown or not.
        if (_log.Text.Length > MaxLogCharacters)
            _log.Text = OverlayReport.LastLines(_log.Text, MaxLogLines);
        if (Input.IsKeyDown(Key.F12))
            Toggle();
        if (!Shown)
            return;
        _sinceRefresh += Time.UnscaledDeltaTime;
        if (_sinceRefresh >= RefreshSeconds)
            Refresh();
    }

    private void Refresh()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _sinceRefresh = 0;
        _frame.Text = Heading("developer overlay") + "    F12 hides\n" + OverlayReport.Frame(_meter);
        var (names, refs, states) = OverlayReport.Bundles(MaxBundleRows, out var bundles);
        var more = bundles > MaxBundleRows ? $", the {MaxBundleRows} most referenced" : "";
        Fill(_bundleColumns, $"{Heading("bundles loaded")} {bundles}{more}", names, Heading("refs"), refs, Heading("state"), states);
        _pools.Text = Heading("unload pools") + "\n" + OverlayReport.Pools();
        var (files, progress, speeds) = OverlayReport.Downloads(MaxDownloadRows, out var downloads);
        Fill(_downloadColumns, $"{Heading("downloads in flight")} {downloads}", files, Heading("received"), progress, Heading("speed"), speeds);
        _log.Text = OverlayReport.LastLines(_log.Text, MaxLogLines);
        _logHeading.Text = Heading("screen log") + (_log.Text.Length == 0 ? "  —" : "");
        Layout();
        _meter.Exclude(GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Stacks the sections top to bottom; the columns of a table share their top and line height, so their rows line up.
    private void Layout()
    {
        var y = Padding;
        foreach (var row in new[] { [_frame], _bundleColumns, [_pools], _downloadColumns, [_logHeading], new[] { _log } })
        {
            var height = row.Max(l => l.Text.Length == 0 ? 0 : l.PreferredHeight);
            foreach (var label in row)
            {
                label.SceneObject.SetActive(height > 0);
                label.RectTransform.AnchoredPosition = new Vector2(label.RectTransform.AnchoredPosition.X, -y);
                label.RectTransform.SizeDelta = new Vector2(label.RectTransform.SizeDelta.X, height);
            }
            if (height > 0)
                y += height + Gap;
        }
        _panel.RectTransform.SizeDelta = new Vector2(Width, y - Gap + Padding);
    }

    private static string Heading(string text) => "<color=#f2b33d>" + text + "</color>";

    private Label Text(string name, Color color) => Column(name, color, 0, Width - 2 * Padding, TextAnchor.UpperLeft);

    private Label[] Columns(string name, params (float Left, float Width, TextAnchor Alignment)[] columns) =>
        [.. columns.Select((c, i) => Column($"{name} {i}", DialogKit.Ink, c.Left, c.Width, c.Alignment))];

    private Label Column(string name, Color color, float left, float width, TextAnchor alignment)
    {
        var rect = DialogKit.Rect(_panel.Transform, name, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(width, FontSize));
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(Padding + left, -Padding);
        var label = DialogKit.Text(rect, "", FontSize, color);
        label.Alignment = alignment;
        label.Wrap = false;
        _stack.Add(label);
        return label;
    }

    // Each column gets its heading and, when the table has rows, its lines below it.
    private static void Fill(Label[] columns, params string[] headingsAndRows)
    {
        for (var i = 0; i < columns.Length; i++)
        {
            var (heading, rows) = (headingsAndRows[2 * i], headingsAndRows[2 * i + 1]);
            columns[i].Text = rows.Length == 0 ? heading : heading + "\n" + rows;
        }
    }
}
