/*
 * Compares the per-frame cost of 64,000 looping tweens with the same arithmetic in a bare loop,
 * and reports the bytes allocated by creating and stepping tweens. Run changes the shared tween
 * settings and restores them in its finally block, even if a step throws. The tweens and Floor
 * call the same setters and so write to the same values array. Floor takes its start values from
 * the tweens, which are created, played and stepped once before it is built.
 */
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;

namespace Tovra.Bench;

/// <summary>
/// 64,000 endless float tweens stepped by the engine each frame, against the floor: a bare loop doing the
/// same work per value (advance, wrap into the loop, the same ease, the blend, the same setter delegate).
/// </summary>
public static class TweenBench
{
    const int Count = 64_000;
    const int FramesPerRun = 20;
    const float Duration = 1.7f;
    const float DeltaSeconds = 1f / 30;
    const EaseKind Ease = EaseKind.InOutQuad;

    const int Rounds = 9;
    const double MsPerFrame = 1e3 / FramesPerRun;

    public static BenchTable Run()
    {
        TweenSettings.ApplyStartupDefaults();
        try
        {
            using var engine = new Engine();
            var values = new float[Count];
            var setters = new Action<float>[Count];
            var getters = new Func<float>[Count];
            for (int i = 0; i < Count; i++)
            {
                // A copy per iteration, because a lambda capturing i itself would see its final
                // value, 64,000, and index past the array.
                int index = i;
                setters[i] = value => values[index] = value;
                getters[i] = () => values[index];
            }

            // The getters and setters exist already, so the bytes per tween cover the tween and
            // its slot in the array, not the delegates.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var tweens = new FloatTween[Count];
            for (int i = 0; i < Count; i++)
                tweens[i] = Tweening.Float(getters[i], setters[i], 100f + i, Duration);
            long bytesPerTween = (GC.GetAllocatedBytesForCurrentThread() - before) / Count;
            foreach (var tween in tweens)
            {
                tween.Ease = Ease;
                tween.SetLoops(-1);
                tween.Play();
            }
            engine.Step(DeltaSeconds);

            var floor = new Floor(setters, [.. tweens.Select(t => t.StartValue)]);
            var table = new BenchTable("tween", "ms/frame");
            table.Say($"{Count:N0} endless float tweens (ease {Ease}, {Duration} s loops) stepped by the engine, {FramesPerRun} frames of 1/30 s per run; " +
                      "the floor does the same work per value in a bare loop: advance, wrap into the loop, the same ease, the blend, the same setter delegate");
            var floorRow = table.Floor("bare loop of the same easing and setter calls", Measure.Seconds(() => floor.Frames(FramesPerRun)), MsPerFrame);
            var row = table.Row("float tweens stepped by the engine", Measure.Seconds(() => Step(engine, FramesPerRun)), MsPerFrame, floorRow, Target.AtMost(3));
            table.TimeInTurns(Rounds);
            // 100 frames are 3.33 s, so with loops of 1.7 s the measurement takes in at least one
            // loop end for each tween.
            long bytesPerFrame = Measure.AllocatedBytes(() => Step(engine, 100)) / 100;
            row.Note = Measure.NoAllocation(bytesPerFrame, "per frame") + $"; {bytesPerTween} B per tween created, " +
                       $"{ShortcutBytes()} B per anchored-x shortcut tween (getter and setter included)";
            return table;
        }
        finally
        {
            TweenSettings.RestoreLibraryDefaults();
        }
    }

    static long ShortcutBytes()
    {
        const int shortcuts = 1_000;
        var rect = new SceneObject("moved", withRectNode: true).RectNode!;
        // One tween is made and killed first, so that one-time costs stay out of the average
        // below.
        rect.TweenAnchorPosX(1f, 1f).Kill();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < shortcuts; i++)
            rect.TweenAnchorPosX(i, 1f);
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / shortcuts;
        // The tweens were given no other owner here, so they are removed through the target they
        // share, after the bytes have been counted.
        Tweening.KillTarget(rect);
        return bytes;
    }

    static void Step(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
            engine.Step(DeltaSeconds);
    }

    /// <summary>The work of the tweens without the library: per value its own time, looped, eased, blended, set.</summary>
    sealed class Floor(Action<float>[] setters, float[] starts)
    {
        readonly float[] _elapsed = new float[setters.Length];

        public void Frames(int frames)
        {
            for (int frame = 0; frame < frames; frame++)
            {
                for (int i = 0; i < setters.Length; i++)
                {
                    float elapsed = _elapsed[i] + DeltaSeconds;
                    // Elapsed time keeps growing, and the whole loops are taken off afresh each
                    // frame. At 2.0 s, loop is 1 and t is (2.0 - 1.7) / 1.7, about 0.18.
                    int loop = (int)(elapsed / Duration);
                    _elapsed[i] = elapsed;
                    float t = (elapsed - loop * Duration) / Duration;
                    float start = starts[i];
                    // Has to match the end value given to Tweening.Float in Run, or the floor
                    // would blend towards other values.
                    float end = 100f + i;
                    setters[i](start + (end - start) * EaseMath.Evaluate(Ease, t, TweenSettings.StandardOvershoot, 0f));
                }
            }
        }
    }
}
