namespace HotUpdateScripts.Teahouse.View;

/// <summary>
/// The teahouse's short sounds, by their names in the content's audio folder, and the player's on/off switch.
/// The game asks for sounds only here, so the engine's audio is reached in one place.
/// </summary>
public sealed class TeahouseSounds
{
    public const string Tap = "tap";
    public const string CookStart = "cook_start";
    public const string CookDone = "cook_done";
    public const string Coin = "coin";
    public const string Served = "served";
    public const string CustomerLeave = "customer_leave";
    public const string Leaflet = "leaflet";

    private readonly List<string> _played = [];

    /// <summary>True while the player has switched sound off.</summary>
    public bool Muted { get; set; }

    /// <summary>The sounds played so far, oldest first (switched-off ones are not played).</summary>
    public IReadOnlyList<string> Played => _played;

    public void Play(string name)
    {
        if (Muted)
            return;
        _played.Add(name);
    }
}
