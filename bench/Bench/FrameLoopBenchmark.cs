using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lantern;
using Lantern.Rendering;
using Lantern.Routines;

namespace Bench;

/// <summary>
/// The engine's own frame loop without framework code. <c>Frame</c>: one frame (one physics step) with
/// 1,000 scripts that have per-frame, late and physics methods, 100 routines that wait a frame, 100
/// that wait for the end of the frame, 100 repeating invokes due every other frame, 3 systems, and one
/// object created and destroyed per frame. <c>MainCamera</c>: 100 reads of <see cref="Camera.Main"/>
/// with 3 cameras. <c>RenderQueue</c>: ordering the 500 quads (below parents) that one camera sees.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int Scripts = 1_000;
    private const int Routines = 100;
    private const int Quads = 500;

    private readonly List<Renderer> _queue = new();
    private Camera? _camera;

    /// <summary>A script with trivial frame methods, routines and a repeating invoke.</summary>
    public sealed class Worker : ScriptComponent
    {
        public int Calls;

        private void FixedUpdate() => Calls++;

        private void Update() => Calls++;

        private void LateUpdate() => Calls++;

        public void Tick() => Calls++;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Calls++;
                yield return null;
            }
        }

        public IEnumerator EveryEndOfFrame()
        {
            while (true)
            {
                Calls++;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    /// <summary>A system that takes part in every phase and does nothing.</summary>
    private sealed class IdleSystem(int order) : EngineSystem
    {
        public override int Order => order;
    }

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame()
    {
        Engine.Reset();
        _ = Input.PointerPosition;
        Engine.AddSystem(new IdleSystem(1));
        Engine.AddSystem(new IdleSystem(2));
        for (var i = 0; i < Scripts; i++)
        {
            var worker = new SceneObject($"Worker {i}").AddComponent<Worker>();
            if (i < Routines)
            {
                worker.StartRoutine(worker.EveryFrame());
                worker.StartRoutine(worker.EveryEndOfFrame());
                worker.InvokeRepeating(nameof(Worker.Tick), 0, 2 * Time.FixedDeltaTime);
            }
        }
        Engine.Step(Time.FixedDeltaTime);
    }

    [GlobalSetup(Target = nameof(MainCamera))]
    public void SetupCameras()
    {
        Engine.Reset();
        for (var i = 0; i < 3; i++)
            new SceneObject($"Camera {i}").AddComponent<Camera>().Depth = 2 - i;
    }

    [GlobalSetup(Target = nameof(RenderQueue))]
    public void SetupQuads()
    {
        Engine.Reset();
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        for (var p = 0; p < Quads / 10; p++)
        {
            var parent = new SceneObject($"Group {p}").Transform;
            parent.Position = new Vector3(p % 10 - 5, p / 10 - 3, 0);
            for (var i = 0; i < 10; i++)
            {
                var quad = new SceneObject($"Quad {i}").AddComponent<QuadRenderer>();
                quad.Transform.SetParent(parent, false);
                quad.Transform.LocalPosition = new Vector3(i * 0.1f, 0, i % 3);
                quad.SortingOrder = i % 4;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark]
    public void Frame()
    {
        EngineObject.Destroy(new SceneObject("Temporary"));
        Engine.Step(Time.FixedDeltaTime);
    }

    [Benchmark]
    public int MainCamera()
    {
        var n = 0;
        for (var i = 0; i < 100; i++)
            n += Camera.Main is null ? 0 : 1;
        return n;
    }

    [Benchmark]
    public int RenderQueue()
    {
        Lantern.Rendering.RenderQueue.For(_camera!, _queue);
        return _queue.Count;
    }
}
