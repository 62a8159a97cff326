using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Tweening;

namespace Tavorine.Bench;

/// <summary>
/// One frame of the tween phase with 1,000 running tweens: endless moves, scales and punches on their own, and
/// five endless sequences of sixty members each. The frame path must not allocate.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const float Dt = 1f / 60f;
    private EngineHost _host = null!;
    private TweenSystem _tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _tweens = _host.GetSystem<TweenSystem>();
        for (int i = 0; i < 700; i++)
        {
            var t = new SceneObject($"alone {i}").Transform;
            t.LocalPosition = new Vector3(i % 30, i / 30, 0);
            switch (i % 3)
            {
                case 0: Tweens.Move(t, t.LocalPosition + Vector3.UnitX, 0.25f + i % 7 * 0.05f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: Tweens.Scale(t, 1.5f, 0.4f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                default: Tweens.PunchScale(t, new Vector3(0.25f, 0.25f, 0), 0.5f, 10, 1f).SetLoops(-1); break;
            }
        }
        for (int s = 0; s < 5; s++)
        {
            var seq = Tweens.Sequence();
            for (int i = 0; i < 60; i++)
            {
                var t = new SceneObject($"seq {s} {i}").Transform;
                Tween member = (i % 3) switch
                {
                    0 => Tweens.Move(t, new Vector3(i, s + 1, 0), 0.3f),
                    1 => Tweens.Scale(t, 0.5f, 0.3f).SetEase(Ease.InOutQuad),
                    _ => Tweens.PunchPosition(t, new Vector3(0, 0.2f, 0), 0.375f, 20, 0.25f),
                };
                seq.Insert(i % 4 * 0.05f, member);
            }
            seq.SetLoops(-1).SetTimeScale(1f + s * 0.25f);
        }
        _host.Step(Dt); // everything past its first update, so the measured frames are steady state
        if (_tweens.ActiveCount != 705)
            throw new InvalidOperationException($"Expected 700 tweens and 5 sequences running, found {_tweens.ActiveCount}.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void AdvanceOneFrame() => _tweens.OnTweens(Dt, Dt);
}
