/*
 * Measures the runtime's frame loop without any game code on top. Setup fills one scene with
 * sprites, colliders and movers, holds the pointer down and steps three frames before measuring.
 * Both benchmarks advance that same scene by a fixed 1/60 s, and the second also gathers the draw
 * list.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Input;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Benchmarks;

/// <summary>
/// One frame of the runtime with 1,000 active objects (each updated, drawn and hittable; every tenth runs a
/// routine), the pointer held down. The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RuntimeFrameBenchmarks
{
    /// <summary>
    /// Kept between calls; the starting capacity of 1,024 is above the 1,000 sprites, so a list of
    /// that length needs no growth.
    /// </summary>
    private readonly List<Renderer> _drawList = new(1024);
    private FrameLoop _loop = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _loop = new FrameLoop(new FakeTimeProvider(), new Random(1));
        _loop.Scene.CreateObject("Main Camera").AddComponent<Korrins.Runtime.Cameras.OrthographicCamera>();
        var parent = _loop.Scene.CreateObject("Board");
        for (var i = 0; i < Objects; i++)
        {
            var go = _loop.Scene.CreateObject($"Item {i}", parent);
            // Lays the objects out 40 to a row, 0.1 apart. The integer division runs first: item
            // 85 is column 5, row 2, at (0.5, 0.2).
            go.Transform.LocalPosition = new Vector2(i % 40 * 0.1f, i / 40 * 0.1f);
            go.AddComponent(new SpriteRenderer { SortingOrder = i % 3 });
            go.AddComponent(new BoxCollider2D { Size = new Vector2(0.1f, 0.1f) });
            var mover = go.AddComponent<Mover>();
            if (i % 10 == 0)
            {
                mover.StartRoutine(mover.Pulse());
            }
        }

        _loop.Input.SetPointer(new Vector2(270, 480), true);
        for (var i = 0; i < 3; i++)
        {
            _loop.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void StepFrame() => _loop.Step(1f / 60f);

    [Benchmark]
    public int StepFrameAndCollectDrawList()
    {
        _loop.Step(1f / 60f);
        _loop.Scene.CollectRenderers(_drawList);
        return _drawList.Count;
    }

    private sealed class Mover : Component
    {
        /// <summary>
        /// One wait object shared by the movers, so a pulse does not create a new one each round.
        /// </summary>
        private static readonly WaitForSeconds Beat = new(0.25f);

        protected override void Update() =>
            Transform.LocalRotation += 90f * Clock.DeltaTime;

        /// <summary>
        /// Loops without end, so the routines started in Setup are still running in each measured
        /// frame.
        /// </summary>
        public IEnumerator Pulse()
        {
            while (true)
            {
                Transform.LocalScale = new Vector2(1.1f);
                yield return Beat;
                Transform.LocalScale = Vector2.One;
                yield return null;
            }
        }
    }
}
