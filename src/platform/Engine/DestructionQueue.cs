namespace Tovra.Platform.Engine;

/// <summary>Objects waiting for their destruction at the end of a frame, now or once a moment of scaled time has come.</summary>
internal sealed class DestructionQueue
{
    readonly List<EngineObject> _due = [];
    readonly List<(EngineObject Target, double At)> _timed = [];

    public void Enqueue(EngineObject obj) => _due.Add(obj);

    public void EnqueueAfter(EngineObject obj, double gameTime) => _timed.Add((obj, gameTime));

    /// <summary>Destroys every due object, including those destroyed by OnDestroy steps during the run.</summary>
    public void Run(double gameTime)
    {
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            var (target, at) = _timed[i];
            if (at > gameTime)
                continue;
            _timed.RemoveAt(i);
            target.MarkDestroyRequested();
            _due.Add(target);
        }
        for (int i = 0; i < _due.Count; i++)
            _due[i].DestroyNow();
        _due.Clear();
    }
}
