using BenchmarkDotNet.Attributes;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Bench;

/// <summary>Frames of a scene holding one figure per skin, each in a different motion: the cost of posing.</summary>
[MemoryDiagnoser]
public class FigureBenchmarks
{
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new Scene();
        var figures = FigureShowcase.Build(scene);
        figures[0].GetComponent<Animator>()!.SetBool("isCloseCombat", true);
        for (int i = 0; i < 120; i++) scene.Step(1f / 60f, default);
    }

    [Benchmark]
    public void PoseFiveFigures() => scene.Step(1f / 60f, default);
}
