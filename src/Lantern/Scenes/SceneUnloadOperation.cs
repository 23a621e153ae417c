namespace Lantern.Scenes;

/// <summary>
/// An asynchronous scene unload: the scene's objects are destroyed at the start of the next frame,
/// <see cref="SceneManager.SceneUnloaded"/> is raised, and the completion handlers run in that
/// frame's main-thread drain.
/// </summary>
public sealed class SceneUnloadOperation : AsyncOperation
{
    internal SceneUnloadOperation(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Why the unload failed (the scene was not loaded); empty on success.</summary>
    public string Error { get; private set; } = string.Empty;

    internal void Finish(string error)
    {
        Error = error;
        MarkDone();
    }
}
