/*
 * Initialises the main bundle package and then instantiates three UI prefabs from it, all within
 * the constructor, so a caller holding an instance has every panel built.
 */
using GamePlay.Tool;
using Harbor;
using Lantern;
using Lantern.Assets;
using Lantern.Serialization;
using Varnock.Core;

namespace EndToEnd.Tests;

/// <summary>The three default panels, built from the prefabs of the packed main package.</summary>
internal sealed class PackedPanels
{
    public const string Folder = "Assets/HotUpdateResources/Prefab/UI/";

    public PackedPanels(DevelopmentWorld world)
    {
        // Without a start-up scene, configure the bundle manager as its driver would after the version check.
        AssetComponentConfig.AssetLoadMode = world.Settings.LoadMode;
        AssetComponentConfig.DefaultBundlePackageName = world.Settings.MainPackageName;
        var init = AssetComponent.Initialize(AssetComponentConfig.DefaultBundlePackageName, "");
        world.RunUntil(() => init.IsCompleted, "the main package is initialised");
        // Completion alone also covers a faulted or cancelled task, so success is tested first;
        // reading Result on such a task would throw before this message could be reported.
        Assert.True(init.IsCompletedSuccessfully && init.Result, "the main package could not be initialised");
        MessageBox = Build<MessageBox>("MessageBox");
        Notice = Build<NoticePanel>("NoticePanel");
        BadStorage = Build<BadStoragePanel>("BadStoragePanel");
    }

    public MessageBox MessageBox { get; }

    public NoticePanel Notice { get; }

    public BadStoragePanel BadStorage { get; }

    /// <summary>
    /// Takes the bare prefab name: "MessageBox" loads
    /// Assets/HotUpdateResources/Prefab/UI/MessageBox.prefab. The package must be initialised
    /// before the call.
    /// </summary>
    private static T Build<T>(string name) where T : Component
    {
        var prefab = AssetMgr.Load<PrefabAsset>(Folder + name + ".prefab");
        Assert.NotNull(prefab);
        var root = SceneFile.Of(prefab).Instantiate();
        // A null root ends in this same exception, so the message does not prove that only the
        // component is missing.
        return root?.GetComponent<T>() ?? throw new InvalidOperationException($"The packed prefab {name} has no {typeof(T).Name} on its root.");
    }
}
