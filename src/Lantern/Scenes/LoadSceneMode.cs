namespace Lantern.Scenes;

/// <summary>How a loaded scene joins the others.</summary>
public enum LoadSceneMode
{
    /// <summary>Unloads every other loaded scene (the keep-alive scene stays) and becomes the active scene.</summary>
    Single,

    /// <summary>Joins the loaded scenes; the active scene stays as it is.</summary>
    Additive,
}
