/*
 * Covers sequences: how appended, joined and inserted tweens, intervals and callbacks are laid on
 * one timeline, and how loops, ease, delay, kill and completion act on the whole. Tests build the
 * sequence first and play it afterwards, since placing is refused once it has started. Results are
 * seen either in _journal, where callbacks write their names in the order they fire, or in the
 * base class's Value.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;

namespace Tovra.Tests.Tweens;

public class SequenceTests : TweenTestBase
{
    readonly List<string> _journal = [];

    /// <summary>
    /// The tween's setter does nothing; only its start and end matter, written to the journal as
    /// for example "a.start" and "a.end".
    /// </summary>
    FloatTween Noted(string name, float duration)
    {
        var tween = Tweening.Float(0f, 1f, duration, _ => { });
        tween.OnStart = () => _journal.Add(name + ".start");
        tween.OnComplete = () => _journal.Add(name + ".end");
        return tween;
    }

    Action Note(string text) => () => _journal.Add(text);

    [Fact]
    public void Appends_joins_inserts_intervals_and_callbacks_happen_in_time_order()
    {
        var sequence = Tweening.NewSequence();
        sequence.AppendCallback(Note("cb@0"));
        sequence.Append(Noted("a", 1f)); // 0..1
        sequence.Join(Noted("b", 0.5f)); // 0..0.5
        sequence.AppendInterval(0.5f); // to 1.5
        sequence.Append(Noted("c", 0.5f)); // 1.5..2
        sequence.InsertCallback(0.75f, Note("cb@0.75"));
        sequence.Insert(0.25f, Noted("d", 0.25f)); // 0.25..0.5
        sequence.AppendCallback(Note("cb@2"));
        sequence.OnComplete = Note("sequence.end");
        // Joined and inserted tweens lie inside the span already covered, so the length comes from
        // the appended parts: 1 + 0.5 + 0.5.
        Assert.Equal(2f, sequence.Duration);

        sequence.Play();
        // The head lands exactly on 0.25, and an item placed at that time counts as reached, so d
        // starts in this frame.
        Frames(1, 0.25f);
        Assert.Equal(["cb@0", "a.start", "b.start", "d.start"], _journal);
        _journal.Clear();
        // Seven more steps bring the head to 2. b and d both end at 0.5 and report in the order
        // they were placed; the callback at 2 follows the end of c, and the sequence's own
        // completion comes last.
        Frames(7, 0.25f);
        Assert.Equal(["b.end", "d.end", "cb@0.75", "a.end", "c.start", "c.end", "cb@2", "sequence.end"], _journal);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_move_there_and_back_restarts_from_the_start_position_on_every_loop()
    {
        var node = new SceneObject("n").Node;
        var sequence = Tweening.NewSequence();
        sequence.Append(node.TweenLocalPosition(new(2, 0, 0), 1f));
        sequence.Append(node.TweenLocalPosition(Vector3.Zero, 1f));
        sequence.SetLoops(-1);
        sequence.Play();

        // The first tween must begin from 0 again on each loop. Had it kept the position of an
        // earlier moment as its start, the 1, 2, 1, 0 pattern would drift.
        var xs = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            Frames(1, 0.5f);
            xs.Add(node.LocalPosition.X);
        }
        Assert.Equal([1f, 2f, 1f, 0f, 1f, 2f, 1f, 0f, 1f, 2f], xs);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_timeline_backward_and_calls_callbacks_both_ways()
    {
        var sequence = Tweening.NewSequence();
        sequence.Append(Tweening.Float(() => Value, v => Value = v, 1f, 1f));
        sequence.InsertCallback(0.5f, Note("half"));
        sequence.SetLoops(2, LoopKind.Yoyo);
        sequence.Play();
        var values = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Frames(1, 0.5f);
            values.Add(Value);
        }
        // The callback at 0.5 s fires once going forward and once coming back at 1.5 s, although
        // the head stops exactly on it both times.
        Assert.Equal([0.5f, 1f, 0.5f, 0f], values);
        Assert.Equal(["half", "half"], _journal);
    }

    [Fact]
    public void The_sequence_ease_shapes_its_whole_timeline()
    {
        var sequence = Tweening.NewSequence();
        sequence.Append(Tweening.Float(() => Value, v => Value = v, 1f, 1f));
        sequence.AppendInterval(1f);
        // The ease bends the position of the sequence's head, and the linear tween inside simply
        // follows it. Without the ease the head would be at 1 after one second and Value would be
        // 1.
        sequence.Ease = EaseKind.InQuad;
        sequence.Play();
        Frames(1, 1f); // head at 2 * 0.5² = 0.5
        Assert.Equal(0.5f, Value);
    }

    [Fact]
    public void The_delay_of_a_placed_tween_moves_it_later()
    {
        var sequence = Tweening.NewSequence();
        var late = Tweening.Float(() => Value, v => Value = v, 1f, 1f);
        late.Delay = 1f;
        sequence.Append(late);
        // Append turns the delay into a later place on the timeline: the length is 1 + 1 and the
        // tween's own delay is cleared, so it is not waited for twice. At 1.5 s the tween is half
        // done.
        Assert.Equal((2f, 0f), (sequence.Duration, late.Delay));
        sequence.Play();
        Frames(1, 1.5f);
        Assert.Equal(0.5f, Value);
    }

    [Fact]
    public void Killing_a_sequence_kills_what_it_holds_and_placed_tweens_obey_only_it()
    {
        var sequence = Tweening.NewSequence();
        var inner = Noted("a", 1f);
        var killed = 0;
        inner.OnKill = () => killed++;
        sequence.Append(inner);
        // A placed tween is no longer counted by itself; only the sequence is.
        Assert.Equal(1, Tweening.ActiveCount);

        // Playing a placed tween has no effect, because only its sequence advances it and that one
        // was never played.
        inner.Play();
        Frames(1, 0.25f);
        Assert.False(inner.IsStarted);

        sequence.Kill();
        Assert.Equal((1, false), (killed, inner.IsActive));
    }

    [Fact]
    public void Nothing_is_placed_once_the_sequence_started()
    {
        // The log level is set so that the refusal is written as a warning, which the last
        // assertion looks for.
        TweenSettings.LogLevel = TweenLogLevel.Warnings;
        var sequence = Tweening.NewSequence();
        sequence.AppendInterval(1f);
        sequence.Play();
        Frames(1, 0.25f);
        var late = Unit();
        sequence.Append(late);
        // The refused tween stays without a parent, and the timeline keeps its length of 1.
        Assert.Null(late.Parent);
        Assert.Equal(1f, sequence.Duration);
        Assert.Contains(LogSink.Entries, entry => entry.Level == LogLevel.Warning && entry.Text.Contains("started"));
    }

    [Fact]
    public void Completing_an_unstarted_sequence_runs_everything_to_the_end_in_order()
    {
        var sequence = Tweening.NewSequence();
        sequence.Append(Noted("a", 1f));
        sequence.AppendCallback(Note("between"));
        sequence.Append(Noted("b", 1f));
        // No frame has run, yet each start and end callback still fires, in timeline order rather
        // than all starts first.
        sequence.Complete();
        Assert.Equal(["a.start", "a.end", "between", "b.start", "b.end"], _journal);
    }
}
