/*
 * Runs SceneManager through whole load and unload cycles and checks the order of what happens as
 * well as the end state. The constructor installs a build list of three scenes and subscribes
 * handlers that write to the same static journal as the SceneProbe scripts, so one list shows
 * script callbacks and manager events interleaved. A test requests a load, lets frames run with
 * Host.Step, then compares the journal and the scene lists. The journal and the events are static,
 * so the constructor clears the one and Dispose unsubscribes from the other.
 */
using Lantern.Scenes;
using Lantern.Tests.Serialization;

namespace Lantern.Tests.Scenes;

public class SceneLoadingTests : SceneFileTest
{
    private const string Start = "Assets/Scenes/Start.scene";
    private const string Game = "Assets/Scenes/Game.scene";
    private const string Hud = "Assets/Scenes/Hud.scene";

    /// <summary>
    /// The same list the probes write to, not a copy, so clearing it here also drops their entries.
    /// </summary>
    private readonly List<string> _journal = SceneProbe.Journal;

    public SceneLoadingTests()
    {
        // xUnit builds a new instance for each test, but the static list lives on with the entries
        // of the test before.
        _journal.Clear();
        // The position in this list is the build index: Start is 0, Game is 1 and Hud is 2. Tests
        // load by these numbers, and one expects the count of 3 in an error text.
        SceneManager.SetBuildList(
        [
            BuildScene.FromText(Start, SceneText("start")),
            BuildScene.FromText(Game, SceneText("game1", "game2!")),
            BuildScene.FromText(Hud, SceneText("hud")),
        ]);
        SceneManager.SceneLoaded += OnLoaded;
        SceneManager.SceneUnloaded += OnUnloaded;
        SceneManager.ActiveSceneChanged += OnActiveChanged;
    }

    /// <summary>A scene file with one probe object per tag; a tag ending in '!' spawns an object in its Awake.</summary>
    internal static string SceneText(params string[] tags) => File(tags.Select((tag, i) =>
        $"{{\"id\": {i + 1}, \"name\": \"{tag.TrimEnd('!')}\", \"components\": [{{\"type\": \"{typeof(SceneProbe).FullName}\", " +
        $"\"fields\": {{\"Tag\": \"{tag.TrimEnd('!')}\", \"SpawnOnAwake\": {(tag.EndsWith('!') ? "true" : "false")}}}}}]}}").ToArray());

    /// <summary>
    /// Handlers left on the static events would keep this instance reachable and go on writing to
    /// the journal during later tests.
    /// </summary>
    public override void Dispose()
    {
        SceneManager.SceneLoaded -= OnLoaded;
        SceneManager.SceneUnloaded -= OnUnloaded;
        SceneManager.ActiveSceneChanged -= OnActiveChanged;
        base.Dispose();
    }

    private void OnLoaded(Scene scene, LoadSceneMode mode) => _journal.Add($"loaded {scene.Name} {mode}");

    private void OnUnloaded(Scene scene) => _journal.Add($"unloaded {scene.Name}");

    /// <summary>
    /// There is no previous scene at the first activation, so the null becomes "none" and the line
    /// reads "active none -&gt; Start".
    /// </summary>
    private void OnActiveChanged(Scene? previous, Scene next) => _journal.Add($"active {previous?.Name ?? "none"} -> {next.Name}");

    [Fact]
    public void A_single_load_is_built_at_the_next_frame_and_replaces_every_loaded_scene_but_the_kept_objects()
    {
        // The scene object is returned at once, but it is only a handle until the next frame:
        // nothing is loaded and no event has fired.
        var start = SceneManager.LoadScene(0)!;
        Assert.False(start.IsLoaded);
        Assert.Empty(_journal);
        Host.Step();
        // The scene becomes active before its scripts wake, the loaded event follows Awake, and
        // Start comes last, all within one step.
        Assert.Equal(["active none -> Start", "start.Awake", "loaded Start Single", "start.Start"], _journal);
        Assert.Equal((true, 0, Start, "Start"), (start.IsLoaded, start.BuildIndex, start.Path, start.Name));
        var keeper = new SceneObject("Keeper");
        SceneObject.KeepAlive(keeper);
        // A scene made in code, with no file behind it, to show that a single load removes such
        // scenes too.
        var extra = SceneManager.CreateScene("Extra");
        var old = start.RootObjects[0];
        _journal.Clear();

        var game = SceneManager.LoadScene(Game)!;
        Host.Step();

        // The old scenes are taken down completely before the new one becomes active. Extra holds
        // no probe, so it leaves only its "unloaded" line.
        Assert.Equal(
            ["start.OnDestroy", "unloaded Start", "unloaded Extra", "active Start -> Game", "game1.Awake", "game2.Awake", "loaded Game Single", "game1.Start", "game2.Start"],
            _journal);
        Assert.True(old.IsDestroyed);
        Assert.False(start.IsLoaded);
        Assert.False(extra.IsLoaded);
        Assert.Equal([game], SceneManager.LoadedScenes);
        Assert.Same(game, SceneManager.ActiveScene);
        Assert.Equal(1, game.BuildIndex);
        // The tag "game2!" makes the second probe create an object in Awake. It lands behind the
        // two from the file, and in the scene being loaded, because that scene is already active
        // by then.
        Assert.Equal(["game1", "game2", "game2.spawned"], game.RootObjects.Select(o => o.Name));
        Assert.Same(game, game.RootObjects[1].GetComponent<SceneProbe>()!.SpawnedInto);
        Assert.True(EngineObject.IsAlive(keeper));
        Assert.Same(SceneManager.KeepAliveScene, keeper.Scene);
        Assert.Same(game, SceneManager.GetSceneByPath(Game));
        Assert.Same(game, SceneManager.GetSceneByName("Game"));
        AssertNoProblems();
    }

    [Fact]
    public void An_additive_load_joins_the_loaded_scenes_and_unloading_destroys_its_objects_at_once()
    {
        var game = SceneManager.LoadScene(Game)!;
        Host.Step();
        var hud = SceneManager.LoadScene(Hud, LoadSceneMode.Additive)!;
        Host.Step();

        Assert.Equal([game, hud], SceneManager.LoadedScenes);
        Assert.Same(game, SceneManager.ActiveScene);
        Assert.Contains("loaded Hud Additive", _journal);
        Assert.Equal(["hud"], hud.RootObjects.Select(o => o.Name));
        Assert.Same(hud, SceneObject.Find("hud")!.Scene);
        _journal.Clear();

        // Unlike a load, this unload works inside the call: the journal is compared below without
        // another step.
        Assert.True(SceneManager.UnloadScene(game));

        // Game was the active scene, so Hud takes over, and that event comes only after Game is
        // gone.
        Assert.Equal(["game1.OnDestroy", "game2.OnDestroy", "unloaded Game", "active Game -> Hud"], _journal);
        Assert.Equal([hud], SceneManager.LoadedScenes);
        Assert.Empty(game.RootObjects);
        Assert.Null(SceneObject.Find("game1"));
        // A scene that is already unloaded and the keep-alive scene are both refused with false,
        // not with an exception.
        Assert.False(SceneManager.UnloadScene(game));
        Assert.False(SceneManager.UnloadScene(SceneManager.KeepAliveScene));

        // Hud is active already, so the call succeeds without raising the event; a repeat would
        // have put "active Hud -> Hud" at the end of the journal.
        Assert.True(SceneManager.SetActiveScene(hud));
        Assert.Equal("active Game -> Hud", _journal[^1]);
    }

    [Fact]
    public void A_scene_that_no_source_has_is_logged_and_not_loaded()
    {
        Assert.Null(SceneManager.LoadScene("Assets/Scenes/Nope.scene"));
        Assert.Null(SceneManager.LoadScene(7));
        // The async form reports failure through the operation, which still completes, where the
        // direct form returns null.
        var failed = SceneManager.LoadSceneAsync("Assets/Scenes/Nope.scene");
        Host.Step();

        Assert.True(failed.IsDone);
        Assert.True(failed.IsDelivered);
        Assert.Null(failed.Scene);
        Assert.Contains("Nope.scene", failed.Error);
        Assert.Contains(Problems, p => p.Contains("Scene 'Assets/Scenes/Nope.scene' cannot be loaded"));
        Assert.Contains(Problems, p => p.Contains("Cannot load scene 7: the build list has 3 scenes"));
        // Both entries have the path "a", and a build list with a repeated path is rejected with
        // an exception instead of a log line.
        Assert.Throws<ArgumentException>(() => SceneManager.SetBuildList([BuildScene.FromText("a", "{}"), BuildScene.FromText("a", "{}")]));
    }

    [Fact]
    public void Held_back_activation_waits_at_progress_nine_tenths_until_allowed()
    {
        SceneManager.LoadScene(Start);
        Host.Step();
        var operation = SceneManager.LoadSceneAsync(Game, LoadSceneMode.Single, allowActivation: false);
        var scene = operation.Scene!;
        // No frame has the number -1, so the comparison at the end also proves that the event was
        // raised.
        var completedAt = -1;
        operation.Completed += _ => completedAt = Time.FrameCount;
        // Starts waiting while the operation is still pending, so the await has to be resumed by
        // the completion.
        var awaited = AwaitScene(operation);

        // The number of frames the reading takes is not fixed, so this polls up to a limit instead
        // of stepping a set count.
        Assert.True(Host.RunUntil(() => operation.Progress >= 0.9f, maxFrames: 5000, sleepMs: 1));
        Host.Step(5);
        Assert.Equal(0.9f, operation.Progress);
        Assert.False(operation.IsDone);
        Assert.False(scene.IsLoaded);
        // A held back single load must not touch the current scene: Start stays loaded until Game
        // may activate.
        Assert.True(SceneManager.GetSceneByPath(Start)!.IsLoaded);
        Assert.DoesNotContain("game1.Awake", _journal);

        operation.AllowActivation = true;
        Host.Step();

        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.True(scene.IsLoaded);
        // Completed is raised in the very frame that activates the scene, not one later.
        Assert.Equal(Time.FrameCount, completedAt);
        Assert.Equal(string.Empty, operation.Error);
        Assert.Same(scene, Host.Await(awaited, TimeSpan.FromSeconds(10)));
        Assert.Equal([scene], SceneManager.LoadedScenes);
    }

    private static async Task<Scene> AwaitScene(SceneLoadOperation operation)
    {
        await operation;
        return operation.Scene!;
    }

    [Fact]
    public void Async_loads_activate_in_start_order_so_one_held_back_holds_back_the_later_ones()
    {
        SceneManager.LoadScene(Game);
        Host.Step();
        var held = SceneManager.LoadSceneAsync(Hud, LoadSceneMode.Additive, allowActivation: false);
        var later = SceneManager.LoadSceneAsync(Start, LoadSceneMode.Additive);

        // Both loads reach 0.9, so the held one does not stop the later one from being read, only
        // from being activated.
        Assert.True(Host.RunUntil(() => held.Progress >= 0.9f && later.Progress >= 0.9f, maxFrames: 5000, sleepMs: 1));
        Host.Step(2);
        Assert.False(later.IsDone);

        held.AllowActivation = true;
        // One step is enough for both: the held scene activates first and the one queued behind it
        // follows in the same frame.
        Host.Step();

        Assert.True(held.IsDone && later.IsDone);
        Assert.Equal(["Game", "Hud", "Start"], SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Equal(["loaded Hud Additive", "loaded Start Additive"], _journal.Where(j => j.StartsWith("loaded") && !j.Contains("Game")));
        Assert.Equal("Game", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void An_async_unload_destroys_the_scene_at_the_next_frame()
    {
        SceneManager.LoadScene(Game);
        // Two loads requested in the same frame are both carried out by the single step below, in
        // the order of the calls.
        SceneManager.LoadScene(Hud, LoadSceneMode.Additive);
        Host.Step();
        var hud = SceneManager.GetSceneByPath(Hud)!;

        var unload = SceneManager.UnloadSceneAsync(hud);
        Assert.True(hud.IsLoaded);
        Host.Step();

        Assert.True(unload.IsDone);
        Assert.Equal(string.Empty, unload.Error);
        Assert.False(hud.IsLoaded);
        Assert.Contains("hud.OnDestroy", _journal);
        // Unloading a scene that is gone gives an operation with an error text; the call itself
        // does not throw.
        var again = SceneManager.UnloadSceneAsync(hud);
        Host.Step();
        Assert.Contains("is not loaded", again.Error);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_other_handlers_still_run()
    {
        void Throw(Scene s, LoadSceneMode m) => throw new InvalidOperationException("handler failed");
        SceneManager.SceneLoaded += Throw;
        // The event is static, so the handler is removed in a finally block, or a failed check
        // would leave it subscribed for later tests.
        try
        {
            SceneManager.LoadScene(Game);
            Host.Step();
        }
        finally
        {
            SceneManager.SceneLoaded -= Throw;
        }

        Assert.Contains("loaded Game Single", _journal);
        // The exception does not escape from Host.Step; it ends up in the error log with its type
        // and message.
        Assert.Contains("InvalidOperationException: handler failed", Errors);
    }

    [Fact]
    public void A_load_requested_while_scenes_are_built_waits_for_the_next_frame()
    {
        void LoadHud(Scene s, LoadSceneMode m)
        {
            // Without this check the loaded event of Hud would request Hud again, and so on each
            // frame.
            if (s.Name == "Game")
                SceneManager.LoadScene(Hud, LoadSceneMode.Additive);
        }
        SceneManager.SceneLoaded += LoadHud;
        try
        {
            SceneManager.LoadScene(Game);
            Host.Step();
            // The request made inside the handler is not served by the step that is running, so
            // Hud appears only after the second one.
            Assert.Equal(["Game"], SceneManager.LoadedScenes.Select(s => s.Name));
            Host.Step();
            Assert.Equal(["Game", "Hud"], SceneManager.LoadedScenes.Select(s => s.Name));
        }
        finally
        {
            SceneManager.SceneLoaded -= LoadHud;
        }
    }
}
