namespace Curbside.Platform.Scenes;

/// <summary>
/// The behaviours that get one callback, in the order they were enabled. Removal leaves a hole so a
/// list can change while it is being walked; holes are squeezed out once per frame by
/// <see cref="Compact"/>. Walkers take <see cref="Count"/> first, so entries added during a walk wait
/// for the next one.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _slot;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _holes;

    public BehaviourList(int slot) => _slot = slot;

    public int Count { get; private set; }

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour behaviour)
    {
        if (behaviour.Slots[_slot] >= 0)
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count] = behaviour;
        behaviour.Slots[_slot] = Count++;
    }

    public void Remove(Behaviour behaviour)
    {
        var index = behaviour.Slots[_slot];
        if (index < 0)
        {
            return;
        }

        _items[index] = null;
        behaviour.Slots[_slot] = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            var item = _items[read];
            if (item is null)
            {
                continue;
            }

            _items[write] = item;
            item.Slots[_slot] = write++;
        }

        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }
}
