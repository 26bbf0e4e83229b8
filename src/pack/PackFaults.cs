namespace Tovra.Pack;

/// <summary>
/// The faults a run has found so far. The run goes on past a fault wherever the rest can still be checked,
/// so one pack names every file to mend, and fails at the end when any were found.
/// </summary>
public sealed class PackFaults
{
    private readonly List<PackFault> _faults = [];
    private readonly HashSet<PackFault> _known = [];

    public int Count => _faults.Count;

    public void Add(string file, string problem)
    {
        var fault = new PackFault(file, problem);
        if (_known.Add(fault))
            _faults.Add(fault);
    }

    public void Add(PackException e)
    {
        foreach (var fault in e.Faults)
            Add(fault.File, fault.Problem);
    }

    /// <summary>Runs a step; its fault is recorded instead of ending the run. Answers whether it succeeded.</summary>
    public bool Try(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (PackException e)
        {
            Add(e);
            return false;
        }
    }

    /// <exception cref="PackException">Faults were found.</exception>
    public void ThrowIfAny()
    {
        if (_faults.Count > 0)
            throw new PackException(_faults.ToList());
    }
}
