using System.Numerics;
using BenchmarkDotNet.Attributes;
using OneGun.Engine;

namespace OneGun.Bench;

/// <summary>One frame of a scene with 500 running tweens (moves, scales, punches, fills, colour sequences),
/// and the cost of starting and finishing tweens during play.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private sealed class Bar : IColorTarget, IFillTarget
    {
        public Color Color { get; set; } = Color.Green;
        public float FillAmount { get; set; } = 1f;
    }

    private Scene scene = null!;
    private readonly List<Transform> transforms = new();
    private readonly List<Bar> bars = new();
    private Action noop = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        scene.Tweens.Init(1200);
        noop = () => { };
        for (int i = 0; i < 100; i++)
        {
            var go = scene.CreateObject("t" + i);
            transforms.Add(go.Transform);
            bars.Add(new Bar());
            var t = go.Transform;
            scene.Tweens.LocalMove(t, new Vector3(i, 1f, 0f), 2f).SetLoops(-1, LoopType.Yoyo);
            scene.Tweens.LocalRotate(t, new Vector3(0f, 90f, 0f), 1.5f).SetLoops(-1, LoopType.Yoyo);
            scene.Tweens.PunchScale(t, new Vector3(0.5f), 0.7f, 7, 0.5f).SetLoops(-1);
            scene.Tweens.FillAmount(bars[i], 0f, 3f).SetLoops(-1, LoopType.Yoyo);
            scene.Tweens.Sequence()
                .Append(scene.Tweens.Color(bars[i], Color.Yellow, 1f))
                .Append(scene.Tweens.Color(bars[i], Color.Red, 1f))
                .SetLoops(-1);
        }
        for (int i = 0; i < 60; i++) scene.Step(1f / 60f, default);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    /// <summary>One frame with 500 tweens running.</summary>
    [Benchmark]
    public void Frame500Tweens() => scene.Step(1f / 60f, default);

    /// <summary>A frame in which 20 short tweens start (as health bars and banners do), with the 500 running.</summary>
    [Benchmark]
    public void FrameStarting20Tweens()
    {
        for (int i = 0; i < 20; i++)
        {
            scene.Tweens.FillAmount(bars[i], 0.5f, 0.05f);
            scene.Tweens.ScaleX(transforms[i], 0.5f, 0.05f).OnComplete(noop);
        }
        scene.Step(1f / 60f, default);
    }
}
