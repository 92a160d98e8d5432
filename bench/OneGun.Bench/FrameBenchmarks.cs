using System.Numerics;
using BenchmarkDotNet.Attributes;
using OneGun.Engine;

namespace OneGun.Bench;

/// <summary>The cost of one frame of the engine loop with 1,000 objects that each run a per-frame hook.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private sealed class Drifter : Behaviour
    {
        public float Phase;
        protected internal override void Update()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(Time.Seconds + Phase), p.Z);
        }
    }

    private Scene scene = null!;

    [Params(1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene(new SceneOptions { Seed = 1 });
        scene.Build(() =>
        {
            for (int i = 0; i < Objects; i++)
            {
                var go = scene.CreateObject("Drifter");
                go.Transform.LocalPosition = new Vector3(i % 32, 0f, i / 32);
                go.AddComponent<Drifter>().Phase = i * 0.1f;
                go.AddComponent<Renderer>();
            }
        });
        for (int i = 0; i < 10; i++) scene.Step(1f / 60f, default);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    /// <summary>One frame at 1/60 s: input, starts, physics steps due, 1,000 hooks, calls, tweens, late hooks.</summary>
    [Benchmark]
    public void Step() => scene.Step(1f / 60f, new PointerSample(false, 540f, 960f));
}
