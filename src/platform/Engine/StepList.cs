namespace Tovra.Platform.Engine;

/// <summary>
/// An ordered list of behaviours for one step. Removal leaves a hole so a pass in progress keeps
/// its positions; holes are squeezed out once no pass is running. Each behaviour remembers its slot
/// so adding and removing cost O(1).
/// </summary>
internal sealed class StepList
{
    readonly int _id;
    Behaviour?[] _items = new Behaviour?[32];
    int _count;
    int _holes;
    int _passes;

    public StepList(int id) => _id = id;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour behaviour)
    {
        if (behaviour.StepSlots[_id] >= 0)
            return;
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = behaviour;
        behaviour.StepSlots[_id] = _count++;
    }

    public void Remove(Behaviour behaviour)
    {
        int slot = behaviour.StepSlots[_id];
        if (slot < 0)
            return;
        _items[slot] = null;
        behaviour.StepSlots[_id] = -1;
        _holes++;
    }

    public void BeginPass() => _passes++;

    public void EndPass()
    {
        if (--_passes == 0)
            Compact();
    }

    void Compact()
    {
        if (_holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null)
                continue;
            _items[write] = item;
            item.StepSlots[_id] = write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
