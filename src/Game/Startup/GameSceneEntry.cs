using System.Collections;
using Harbor;
using Lantern;
using Lantern.Scenes;
using Varnock.Core;

namespace Game.Startup;

/// <summary>
/// The start-up scene's way into the game, standing in for the start-up driver. In order:
/// <list type="number">
/// <item>Start: the default package of the bundle manager (the main package) is initialised with
/// <see cref="mainPackageKey"/>, unless it already is;</item>
/// <item><see cref="gameScene"/> is loaded from it as a single scene through <see cref="AssetMgr"/>,
/// its progress shown by the width of <see cref="progressFill"/>;</item>
/// <item>once the scene is active, "成功进入热更场景" is logged and the persistent <see cref="InitVarnock"/>
/// of the start-up scene loads the hot assembly and starts the game.</item>
/// </list>
/// While it lives, each of its frames runs the bundle manager's frame step.
/// </summary>
public sealed class GameSceneEntry : ScriptComponent
{
    /// <summary>The scene entered, an asset path of the main package.</summary>
    public string gameScene = "Assets/HotUpdateResources/Scene/Game.scene";

    /// <summary>The main package's scrambling key; empty when it is not scrambled.</summary>
    public string mainPackageKey = "";

    /// <summary>Scaled along x from 0 to 1 with the scene's load progress; may be none.</summary>
    public Transform? progressFill;

    private IEnumerator Start()
    {
        var package = AssetComponentConfig.DefaultBundlePackageName;
        if (!AssetComponent.BundleNameToRuntimeInfo.ContainsKey(package))
        {
            var initialising = AssetComponent.Initialize(package, mainPackageKey);
            yield return initialising;
            if (!initialising.IsCompletedSuccessfully || !initialising.Result)
            {
                var reason = initialising.Exception?.GetBaseException().Message ?? "see the errors above";
                Log.PrintError($"The main package \"{package}\" could not be initialised from '{AssetComponentConfig.LocalBundlePath}' ({reason}); the game scene is not entered.");
                yield break;
            }
        }
        AssetMgr.LoadSceneAsync(gameScene, package: package, loadingCallback: ShowProgress, finishedCallback: Entered);
    }

    private void Update() => AssetComponent.Update();

    private void ShowProgress(float progress)
    {
        if (!EngineObject.IsAlive(progressFill))
            return;
        var scale = progressFill!.LocalScale;
        progressFill.LocalScale = scale with { X = Math.Clamp(progress, 0f, 1f) };
    }

    private static void Entered(SceneLoadOperation operation)
    {
        if (operation.Error.Length > 0)
            return;
        Lantern.Logging.Log.Info("成功进入热更场景");
        if (InitVarnock.Instance is not { } loader)
        {
            Log.PrintError("The start-up scene has no InitVarnock, so the hot assembly is not started.");
            return;
        }
        try
        {
            loader.LoadHotUpdateCallback();
        }
        catch (Exception e)
        {
            // The loader has logged why the assembly did not load; what follows it fails for want of the game.
            Log.PrintError($"The hot assembly did not start: {e.Message}");
        }
    }
}
