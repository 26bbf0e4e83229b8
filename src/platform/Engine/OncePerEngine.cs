namespace Tovra.Platform.Engine;

/// <summary>Answers true the first time it is asked while an engine runs, then false until another engine runs.</summary>
internal sealed class OncePerEngine
{
    Engine? _engine;
    bool _asked;

    public bool First()
    {
        var engine = Engine.Running;
        if (_asked && ReferenceEquals(_engine, engine))
            return false;
        _asked = true;
        _engine = engine;
        return true;
    }
}
