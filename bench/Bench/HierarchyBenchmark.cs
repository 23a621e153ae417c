using BenchmarkDotNet.Attributes;
using Lantern;

namespace Bench;

/// <summary>
/// Hierarchies as deep as a chain of <see cref="Depth"/> objects. <c>BuildDown</c>: each new object goes
/// under the last one (a new leaf); <c>BuildUp</c>: the chain so far goes under each new object (a new
/// top); <c>SwitchOffAndOn</c>: the top is switched off and on again, which reaches every object;
/// <c>MoveTopReadLeaf</c>: the top moves and the leaf's world position is read; <c>Clone</c>: the chain is
/// instantiated; <c>Destroy</c>: the chain is destroyed at once (these two on a fresh chain each time). A
/// cost that grows with the depth, not with its square, shows as a time per object that stays about the
/// same from depth to depth (a square would grow it threefold at each step).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class HierarchyBenchmark
{
    private SceneObject[] _chain = [];

    [Params(20_000, 60_000, 180_000)]
    public int Depth { get; set; }

    [GlobalSetup(Targets = [nameof(SwitchOffAndOn), nameof(MoveTopReadLeaf)])]
    public void SetupChain()
    {
        Engine.Reset();
        _chain = BuildChain(Depth);
    }

    [IterationSetup(Targets = [nameof(Clone), nameof(Destroy)])]
    public void SetupFreshChain()
    {
        Engine.Reset();
        _chain = BuildChain(Depth);
    }

    [IterationCleanup(Targets = [nameof(BuildDown), nameof(BuildUp), nameof(Clone)])]
    public void Cleanup() => Engine.Reset();

    [Benchmark]
    public int BuildDown() => BuildChain(Depth).Length;

    [Benchmark]
    public Transform BuildUp()
    {
        var top = new SceneObject("bottom");
        for (var i = 1; i < Depth; i++)
        {
            var above = new SceneObject("above");
            top.Transform.SetParent(above.Transform);
            top = above;
        }
        return top.Transform;
    }

    [Benchmark]
    public bool SwitchOffAndOn()
    {
        _chain[0].SetActive(false);
        _chain[0].SetActive(true);
        return _chain[^1].ActiveInHierarchy;
    }

    [Benchmark]
    public float MoveTopReadLeaf()
    {
        _chain[0].Transform.LocalPosition += new System.Numerics.Vector3(0.5f, 0, 0);
        return _chain[^1].Transform.Position.X;
    }

    [Benchmark]
    public SceneObject Clone() => EngineObject.Instantiate(_chain[0]);

    [Benchmark]
    public void Destroy() => EngineObject.DestroyImmediate(_chain[0]);

    private static SceneObject[] BuildChain(int depth)
    {
        var chain = new SceneObject[depth];
        for (var i = 0; i < depth; i++)
        {
            chain[i] = new SceneObject("link");
            if (i > 0)
                chain[i].Transform.SetParent(chain[i - 1].Transform);
        }
        return chain;
    }
}
