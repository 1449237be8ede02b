/*
 * Measures the tween engine in three states, each with an engine of its own: a thousand looping
 * tweens, the same number grouped in sequences, and single tweens created and played to their end.
 * Setup builds the first two and steps them past their start, so those benchmarks time only
 * running tweens.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korrins.Runtime.Tweens;

namespace Korrins.Benchmarks;

/// <summary>Goal: stepping a thousand running tweens costs a small part of a frame and allocates nothing.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int TweenCount = 1000;
    private const float FrameTime = 1f / 60f;
    private static readonly EaseType[] Eases = Enum.GetValues<EaseType>();

    /// <summary>
    /// Written by both the plain tweens and the sequences; each benchmark steps one engine, so they
    /// do not compete within a measured call.
    /// </summary>
    private readonly float[] _values = new float[TweenCount];
    private readonly Vector3[] _scales = new Vector3[TweenCount];
    private readonly object[] _targets = Enumerable.Range(0, TweenCount).Select(static _ => new object()).ToArray();
    private TweenEngine _tweens = null!;
    private TweenEngine _sequences = null!;
    private TweenEngine _created = null!;

    [GlobalSetup]
    public void Setup()
    {
        _tweens = new TweenEngine();
        for (var i = 0; i < TweenCount; i++)
        {
            // The lambdas need a copy per pass: a for loop has one variable for all passes, and
            // capturing i would leave each of them reading index 1000, past the array's end.
            var index = i;
            var ease = Eases[i % Eases.Length];
            if (i % 4 == 0)
            {
                _tweens.Punch(() => _scales[index], v => _scales[index] = v, new Vector3(0.3f), 0.5f + i % 7 * 0.1f)
                    .SetLoops(-1).SetTarget(_targets[index]);
            }
            else
            {
                // Durations run from 1 to 2.2 s and loop types cycle through 0 to 2; tween 7 lasts
                // 1.6 s with loop type 1.
                _tweens.To(() => _values[index], v => _values[index] = v, 360f, 1f + i % 5 * 0.3f).SetEase(ease)
                    .SetLoops(-1, (LoopType)(i % 3)).SetTarget(_targets[index]);
            }
        }

        // A hundred sequences of ten tweens each: the same thousand tweens, played through sequences.
        _sequences = new TweenEngine();
        for (var s = 0; s < TweenCount / 10; s++)
        {
            var sequence = _sequences.Sequence();
            for (var c = 0; c < 10; c++)
            {
                var index = s * 10 + c;
                // Picks the ease by position, so EaseType must have at least ten values.
                var tween = _sequences.To(() => _values[index], v => _values[index] = v, c, 0.3f).SetEase(Eases[c]);
                // Even positions are appended and odd ones joined, giving five pairs per sequence.
                if (c % 2 == 0)
                {
                    sequence.Append(tween);
                }
                else
                {
                    sequence.Join(tween);
                }
            }

            sequence.AppendCallback(static () => { }).SetLoops(-1, s % 2 == 0 ? LoopType.Restart : LoopType.Yoyo);
        }

        _created = new TweenEngine();
        // 600 steps of 1/60 s make 10 s, well past the longest plain tween of 2.2 s.
        for (var i = 0; i < 600; i++)
        {
            _tweens.Step(FrameTime, FrameTime);
            _sequences.Step(FrameTime, FrameTime);
        }
    }

    [Benchmark(Description = "1000 tweens, one step")]
    public void StepThousandTweens() => _tweens.Step(FrameTime, FrameTime);

    [Benchmark(Description = "100 sequences of 10 tweens, one step")]
    public void StepHundredSequences() => _sequences.Step(FrameTime, FrameTime);

    /// <summary>What one short tween costs from creation to its end (the allocation happens at creation).</summary>
    [Benchmark(Description = "create, play out and drop one tween")]
    public void CreateAndFinishTween()
    {
        _created.To(() => _values[0], v => _values[0] = v, 1f, 0.05f);
        // The tween lasts 0.05 s, or three frames; the fourth step leaves room for rounding.
        for (var i = 0; i < 4; i++)
        {
            _created.Step(FrameTime, FrameTime);
        }
    }
}
