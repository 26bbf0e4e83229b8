namespace Tovra.Platform.Engine;

/// <summary>An operation that completes later (a bundle or scene load, a request). Routines can wait for it.</summary>
public class AsyncOp
{
    Action<AsyncOp>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1; 1 once done.</summary>
    public float Progress { get; private set; }

    /// <summary>Raised once on completion; a handler added after completion runs at once.</summary>
    public event Action<AsyncOp> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    public void ReportProgress(float progress)
    {
        if (!IsDone)
            Progress = Math.Clamp(progress, 0f, 1f);
    }

    public void Complete()
    {
        if (IsDone)
            return;
        IsDone = true;
        Progress = 1f;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
