/*
 * Steps an iterator from yield to yield, one wait at a time. Resume runs it to its next yield,
 * WaitFor turns the yielded value into a wait kind with its data, and Advance tests that wait in
 * each phase and resumes once it is met. A yielded iterator becomes a child routine that its
 * parent alone drives and stops. The routine ends when its iterator runs out, throws or is
 * stopped, and IsFinished then stays true.
 */
using System.Collections;

namespace Tovra.Platform.Engine;

/// <summary>
/// An iterator stepped by the engine. What it yields decides when it resumes: null the next frame,
/// <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitEndOfFrame"/>, an <see cref="AsyncOp"/>,
/// another routine, or a nested iterator that runs to its end first.
/// </summary>
public sealed class Routine
{
    enum Wait
    {
        NextFrame,
        ScaledTime,
        UnscaledTime,
        EndOfFrame,
        Operation,
        OtherRoutine,
        Nested,
    }

    readonly Engine _engine;
    readonly IEnumerator _iterator;
    Wait _wait;
    long _yieldFrame;
    double _resumeAt;
    AsyncOp? _operation;
    Routine? _awaited;
    /// <summary>
    /// True only while MoveNext is on the stack, which tells Stop that the iterator is in the
    /// middle of running.
    /// </summary>
    bool _resuming;

    internal Routine(Engine engine, Behaviour owner, IEnumerator iterator, string? methodName)
    {
        _engine = engine;
        _iterator = iterator;
        Owner = owner;
        MethodName = methodName;
    }

    public Behaviour Owner { get; }

    /// <summary>The method name it was started by, or null when started from an iterator.</summary>
    public string? MethodName { get; }

    public bool IsFinished { get; private set; }

    /// <summary>Ends the routine; its iterator is disposed so its finally blocks run.</summary>
    internal void Stop()
    {
        if (IsFinished)
            return;
        // Set before other code runs, so a finally block that stops this routine again returns at
        // once and the owner's count drops only once.
        IsFinished = true;
        // Only a nested child ends with its parent; a separate routine that was merely awaited
        // keeps running.
        if (_wait == Wait.Nested)
            _awaited?.Stop();
        // While MoveNext is running, disposal is left to Resume, which does it after MoveNext
        // returns.
        if (!_resuming)
            DisposeIterator();
        OnFinished();
    }

    internal bool IsNested { get; private init; }

    internal void Advance(RoutinePhase phase)
    {
        if (!IsFinished && IsReady(phase))
            Resume(phase);
    }

    bool IsReady(RoutinePhase phase)
    {
        // Testing a nested wait also advances the child, so the parent can go on in the same phase
        // in which the child ends.
        if (_wait == Wait.Nested)
        {
            _awaited!.Advance(phase);
            return _awaited.IsFinished;
        }
        if (_wait == Wait.EndOfFrame)
            return phase == RoutinePhase.EndOfFrame;
        // A yield in frame 10 resumes in frame 11 at the earliest, even for a wait of zero seconds
        // or an operation already done. End-of-frame waits are decided above and can be met in the
        // frame of the yield.
        if (phase != RoutinePhase.Frame || _engine.Time.FrameCount <= _yieldFrame)
            return false;
        return _wait switch
        {
            Wait.ScaledTime => _engine.Time.GameTime >= _resumeAt,
            Wait.UnscaledTime => _engine.Time.UnscaledTime >= _resumeAt,
            Wait.Operation => _operation!.IsDone,
            Wait.OtherRoutine => _awaited!.IsFinished,
            _ => true,
        };
    }

    internal void Resume(RoutinePhase phase)
    {
        // Repeats only when a nested iterator finishes within its first run; the parent then moves
        // on without losing a frame.
        while (true)
        {
            bool moved;
            _resuming = true;
            try
            {
                moved = _iterator.MoveNext();
            }
            catch (Exception e)
            {
                Guard.Report(Owner, "routine " + (MethodName ?? _iterator.GetType().Name), e);
                moved = false;
            }
            finally
            {
                _resuming = false;
            }
            // Stop has already called OnFinished by now, so only the disposal is left to do.
            if (IsFinished)
            {
                DisposeIterator();
                return;
            }
            if (!moved)
            {
                IsFinished = true;
                OnFinished();
                return;
            }
            WaitFor(_iterator.Current);
            if (_wait != Wait.Nested)
                return;
            _awaited!.Resume(phase);
            if (!_awaited.IsFinished)
                return;
        }
    }

    void WaitFor(object? yielded)
    {
        _yieldFrame = _engine.Time.FrameCount;
        _operation = null;
        _awaited = null;
        switch (yielded)
        {
            case WaitSeconds seconds:
                _wait = Wait.ScaledTime;
                // With GameTime at 10.0, a wait of 0.5 ends in the first later frame whose
                // GameTime has reached 10.5.
                _resumeAt = _engine.Time.GameTime + seconds.Seconds;
                break;
            case WaitRealSeconds seconds:
                _wait = Wait.UnscaledTime;
                _resumeAt = _engine.Time.UnscaledTime + seconds.Seconds;
                break;
            case WaitEndOfFrame:
                _wait = Wait.EndOfFrame;
                break;
            case AsyncOp operation:
                _wait = Wait.Operation;
                _operation = operation;
                break;
            case Routine other:
                _wait = Wait.OtherRoutine;
                _awaited = other;
                break;
            case IEnumerator nested:
                _wait = Wait.Nested;
                _awaited = new Routine(_engine, Owner, nested, null) { IsNested = true };
                break;
            // Null and values of unlisted types both wait for the next frame.
            default:
                _wait = Wait.NextFrame;
                break;
        }
    }

    void OnFinished()
    {
        // A nested child is created without raising RoutineCount, so it must not lower it either.
        if (!IsNested)
            Owner.RoutineCount--;
    }

    void DisposeIterator()
    {
        if (_iterator is IDisposable disposable)
        {
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                Guard.Report(Owner, "routine " + (MethodName ?? _iterator.GetType().Name), e);
            }
        }
    }
}
