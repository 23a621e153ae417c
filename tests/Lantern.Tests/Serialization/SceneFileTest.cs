using Lantern.Assets;
using Lantern.Bundles;
using Lantern.Logging;
using Lantern.Scenes;
using Lantern.Serialization;
using Lantern.Tests.Logging;

namespace Lantern.Tests.Serialization;

/// <summary>Base of scene file tests: engine log lines recorded, the default asset provider and build list put back afterwards.</summary>
public abstract class SceneFileTest : EngineTest
{
    protected SceneFileTest() => Log.Handler = Lines;

    protected RecordingLogHandler Lines { get; } = new();

    /// <summary>Log lines at error or warning level.</summary>
    protected string[] Problems => ProblemLines();

    /// <summary>Fails with the lines themselves when anything was logged at error or warning level.</summary>
    protected void AssertNoProblems()
    {
        var problems = Problems;
        Assert.True(problems.Length == 0, string.Join("\n", problems));
    }

    private string[] ProblemLines() => Lines.Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Warning).Select(l => l.Text).ToArray();

    /// <summary>Builds a file's objects as a prefab at the roots of the active scene.</summary>
    protected static SceneObject? Build(string json, string fileName = "Assets/Test.scene", IAssetProvider? assets = null) =>
        SceneFile.Parse(json, fileName).Instantiate(null, assets);

    /// <summary>A file text with the given object entries.</summary>
    protected static string File(params string[] objects) => "{\"format\": 1, \"objects\": [" + string.Join(",", objects) + "]}";

    public override void Dispose()
    {
        Log.Reset();
        SceneFile.DefaultAssetProvider = LoadedBundleAssets.Instance;
        SceneManager.SetBuildList([]);
        base.Dispose();
    }
}
