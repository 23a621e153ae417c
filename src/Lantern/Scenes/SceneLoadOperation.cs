using Lantern.Serialization;

namespace Lantern.Scenes;

/// <summary>
/// An asynchronous scene load. Order:
/// <list type="number">
/// <item>started: the file was read; it is parsed on a worker thread (<see cref="Progress"/> 0);</item>
/// <item>parsed: <see cref="Progress"/> 0.9; it stays there while <see cref="AllowActivation"/> is false;</item>
/// <item>activated at the start of a frame: the scene is built and joins the loaded scenes
/// (<see cref="SceneManager.SceneLoaded"/> is raised), and <see cref="AsyncOperation.IsDone"/> turns true;</item>
/// <item>the completion handlers and awaiting code run in that frame's main-thread drain.</item>
/// </list>
/// Loads activate in the order they were started, so one held back also holds back those started after it.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    private readonly Task<SceneFile>? _parsing;

    internal SceneLoadOperation(Scene scene, LoadSceneMode mode, Task<SceneFile> parsing, bool allowActivation)
    {
        Scene = scene;
        Mode = mode;
        _parsing = parsing;
        AllowActivation = allowActivation;
    }

    /// <summary>A load that could not start; it completes at once with <paramref name="error"/>.</summary>
    internal SceneLoadOperation(LoadSceneMode mode, string error)
    {
        Mode = mode;
        Error = error;
        MarkDone();
    }

    /// <summary>The scene being loaded (not loaded until activation), or null when the load could not start.</summary>
    public Scene? Scene { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>Why the load failed; empty on success.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>False holds the scene back at progress 0.9 once it is parsed; setting it true lets it activate at the next frame.</summary>
    public bool AllowActivation { get; set; }

    /// <summary>0 while the file is parsed, 0.9 once it is ready to activate, 1 when done.</summary>
    public override float Progress => IsDone ? 1f : IsReady ? 0.9f : 0f;

    /// <summary>True once the file is parsed and the scene could be activated.</summary>
    internal bool IsReady => _parsing is { IsCompleted: true };

    /// <summary>The parsed file, or false with the reason when parsing failed unexpectedly.</summary>
    internal bool TryTakeFile(out SceneFile file, out string error)
    {
        if (_parsing!.IsCompletedSuccessfully)
        {
            file = _parsing.Result;
            error = string.Empty;
            return true;
        }
        file = null!;
        error = $"Scene '{Scene!.Path}' could not be parsed: {_parsing.Exception?.GetBaseException().Message}";
        return false;
    }

    internal void Finish(string error)
    {
        Error = error;
        MarkDone();
    }
}
