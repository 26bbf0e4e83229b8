using System.Collections;
using Tovra.Platform.Bundles;

namespace Tovra.Host.Resources;

/// <summary>
/// Opens a bundle's dependencies with a bounded number of opens in flight: the next starts as soon as
/// one completes, possibly at once when a dependency is already registered.
/// </summary>
internal sealed class DependencyLoads
{
    private readonly ResMgr _owner;
    private readonly string[] _deps;
    private readonly int _maxInFlight;
    private readonly Func<string, LoadCallback, IEnumerator> _load;
    private readonly Action<int, int>? _progress;
    private readonly LoadCallback _onDone;
    private int _requested;

    public DependencyLoads(ResMgr owner, string[] deps, int maxInFlight,
        Func<string, LoadCallback, IEnumerator> load, Action<int, int>? progress = null)
    {
        _owner = owner;
        _deps = deps;
        _maxInFlight = maxInFlight;
        _load = load;
        _progress = progress;
        _onDone = OnDone;
    }

    public int Loaded { get; private set; }

    public bool AllDone => Loaded >= _deps.Length;

    public void Start()
    {
        var first = Math.Min(_deps.Length, _maxInFlight);
        _requested = first - 1;
        for (var i = 0; i < first; i++) StartOne(i);
    }

    private void StartOne(int index) => _owner.StartRoutine(_load(_deps[index], _onDone));

    private void OnDone(string abName, Bundle? bundle)
    {
        Loaded++;
        _requested++;
        _progress?.Invoke(Loaded, _deps.Length);
        if (_requested < _deps.Length) StartOne(_requested);
    }
}
