/*
 * Steps a world of 1000 Ticker objects and compares that with 1000 virtual calls on plain objects.
 * Each engine benchmark has its own setup: one builds the world, the other builds it the same way
 * and then starts an endless coroutine on each ticker. The baseline uses only the array made with
 * the instance.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Engine;

/// <summary>
/// Cost of one engine frame for a thousand behaviours, each with a task waiting a frame, against the
/// same number of plain virtual calls.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBenchmarks
{
    const int Count = 1000;

    readonly PlainTicker[] _plain = [.. Enumerable.Range(0, Count).Select(_ => new PlainTicker())];

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetUpWorld()
    {
        World.Reset();
        for (int i = 0; i < Count; i++)
            new GameObject($"ticker {i}").AddComponent<Ticker>();
        // Runs the first frame here, so what the new objects cost in it stays out of the
        // measurement.
        World.Current.Step(0.001f);
    }

    [GlobalSetup(Target = nameof(EngineFrameWithTasks))]
    public void SetUpWorldWithTasks()
    {
        SetUpWorld();
        foreach (var root in World.Current.ActiveScene.GetRootGameObjects())
        {
            var ticker = root.GetComponent<Ticker>()!;
            ticker.StartCoroutine(Ticker.EveryFrame());
        }
    }

    [Benchmark(Baseline = true)]
    public int PlainVirtualCalls()
    {
        int sum = 0;
        foreach (var t in _plain)
            sum += t.Tick();
        return sum;
    }

    [Benchmark]
    public void EngineFrame() => World.Current.Step(1f / 30);

    [Benchmark]
    public void EngineFrameWithTasks() => World.Current.Step(1f / 30);

    sealed class Ticker : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;

        public static IEnumerator EveryFrame()
        {
            // Never finishes, so there is a waiting task for each ticker in each measured frame.
            while (true)
                yield return null;
        }
    }

    class PlainTicker
    {
        int _ticks;

        public virtual int Tick() => ++_ticks;
    }
}
