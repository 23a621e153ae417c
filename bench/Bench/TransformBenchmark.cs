using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lantern;
using Lantern.Assets;
using Lantern.Rendering;

namespace Bench;

/// <summary>
/// The world part of a headless frame with 5,000 sprites a camera sees: the render queue, then the
/// placement the desktop drawer reads for each queued renderer (position, rotation about z, scale).
/// <c>DeepFrame</c>: the sprites in 1,000 chains 5 deep; <c>FlatFrame</c>: all at the root;
/// <c>DeepFrameMoving</c>: the deep scene with every chain's top moved each frame; <c>QueueBuild</c>: the
/// deep scene's render queue alone. <c>TopDown</c> (baseline) works out every world matrix of the deep
/// scene once from the top, in plain code, as the least a frame that moves everything must do.
/// </summary>
[MemoryDiagnoser]
public class TransformBenchmark
{
    private const int Chains = 1_000;
    private const int Depth = 5;

    private readonly List<Renderer> _queue = new();
    private Camera? _camera;
    private Transform[] _tops = [];
    private Matrix4x4[] _worlds = [];
    private int _frame;

    [GlobalSetup(Targets = [nameof(DeepFrame), nameof(DeepFrameMoving), nameof(QueueBuild), nameof(TopDown)])]
    public void SetupDeep() => Build(Depth);

    [GlobalSetup(Target = nameof(FlatFrame))]
    public void SetupFlat() => Build(1);

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Baseline = true)]
    public float TopDown()
    {
        var n = 0;
        foreach (var top in _tops)
            n = Descend(top, Matrix4x4.Identity, n);
        return _worlds[n - 1].M41;
    }

    [Benchmark]
    public float DeepFrame() => Frame();

    [Benchmark]
    public float FlatFrame() => Frame();

    [Benchmark]
    public float DeepFrameMoving()
    {
        var dx = (_frame++ & 1) == 0 ? 0.001f : -0.001f;
        foreach (var top in _tops)
            top.LocalPosition += new Vector3(dx, 0, 0);
        return Frame();
    }

    [Benchmark]
    public int QueueBuild()
    {
        RenderQueue.For(_camera!, _queue);
        return _queue.Count;
    }

    private float Frame()
    {
        RenderQueue.For(_camera!, _queue);
        var sum = 0f;
        foreach (var r in _queue)
        {
            var t = r.Transform;
            sum += t.Position.X + t.EulerAngles.Z + t.LossyScale.X;
        }
        return sum;
    }

    private int Descend(Transform t, Matrix4x4 parent, int n)
    {
        var world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(t.LocalPosition) * parent;
        _worlds[n++] = world;
        for (var i = 0; i < t.ChildCount; i++)
            n = Descend(t.GetChild(i), world, n);
        return n;
    }

    private void Build(int depth)
    {
        Engine.Reset();
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.OrthographicSize = 60;
        var sprite = new Sprite("dot", new Texture("dot", 4, 4, new byte[4 * 4 * 4]), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var perChain = Depth / depth;
        var tops = new List<Transform>();
        for (var c = 0; c < Chains * perChain; c++)
        {
            Transform? parent = null;
            for (var d = 0; d < depth; d++)
            {
                var renderer = new SceneObject($"Sprite {c}.{d}").AddComponent<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.SortingOrder = (c + d) % 4;
                var t = renderer.Transform;
                if (parent is null)
                {
                    t.LocalPosition = new Vector3(c % 50 - 25, c / 50 % 40 - 20, c % 7);
                    tops.Add(t);
                }
                else
                {
                    t.SetParent(parent, false);
                    t.LocalPosition = new Vector3(0.1f, 0.05f, d % 3);
                    t.LocalEulerAngles = new Vector3(0, 0, 10 * d);
                    t.LocalScale = new Vector3(0.95f, 0.95f, 1);
                }
                parent = t;
            }
        }
        _tops = tops.ToArray();
        _worlds = new Matrix4x4[Chains * Depth];
        RenderQueue.For(_camera, _queue);
        if (_queue.Count != Chains * Depth)
            throw new InvalidOperationException($"The camera sees {_queue.Count} of {Chains * Depth} sprites.");
    }
}
