/*
 * Measures what 5,000 running tweens add to an engine frame. Each engine benchmark has its own
 * setup, which resets the world, starts the tweens if there are any, and steps once so that the
 * first frame is not measured. The plain loop needs no world and advances its own clock.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Bench.Tweening;

/// <summary>
/// One frame with 5,000 tweens running at once (floats, and positions of scene objects), against the
/// same 5,000 eased interpolations written as a plain loop and an engine frame without tweens.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const int Count = 5000;

    readonly float[] _values = new float[Count];
    readonly float[] _starts = new float[Count];
    float _time;

    [GlobalSetup(Target = nameof(FrameWith5000FloatTweens))]
    public void SetUpFloats()
    {
        World.Reset();
        for (int i = 0; i < Count; i++)
        {
            // Each lambda needs its own copy: a for loop has a single i, which would be 5,000,
            // past the end of the array, by the time the tweens run.
            int index = i;
            // Durations run from 1 to 7 seconds, and endless loops keep the number of running
            // tweens constant however long the benchmark lasts.
            Tweens.To(null, () => _values[index], v => _values[index] = v, 100, 1 + i % 7).SetLoops(-1, LoopType.Yoyo);
        }
        World.Current.Step(1f / 30);
    }

    [GlobalSetup(Target = nameof(FrameWith5000PositionTweens))]
    public void SetUpPositions()
    {
        World.Reset();
        for (int i = 0; i < Count; i++)
            new GameObject("mover").Transform.TweenPosition(new Vector3(i, 10, 0), 1 + i % 7).SetLoops(-1, LoopType.Yoyo);
        World.Current.Step(1f / 30);
    }

    [GlobalSetup(Target = nameof(FrameWithoutTweens))]
    public void SetUpEmpty()
    {
        World.Reset();
        World.Current.Step(1f / 30);
    }

    [Benchmark(Baseline = true)]
    public float PlainEasedLoop()
    {
        _time += 1f / 30;
        for (int i = 0; i < Count; i++)
        {
            float duration = 1 + i % 7;
            // Progress wraps to 0 after each duration: at time 7.5 with duration 3 it is 1.5 / 3 =
            // 0.5.
            float p = _time % duration / duration;
            _values[i] = _starts[i] + (100 - _starts[i]) * EaseCurves.Evaluate(Ease.OutQuad, p);
        }
        return _values[0];
    }

    [Benchmark]
    public void FrameWithoutTweens() => World.Current.Step(1f / 30);

    [Benchmark]
    public void FrameWith5000FloatTweens() => World.Current.Step(1f / 30);

    [Benchmark]
    public void FrameWith5000PositionTweens() => World.Current.Step(1f / 30);
}
