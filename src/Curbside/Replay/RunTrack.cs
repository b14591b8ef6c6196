namespace Curbside.Replay;

/// <summary>
/// The poses of one run, in a ring of samples allocated once: adding a sample never allocates, and
/// once the ring is full the oldest sample gives way (<see cref="Wrapped"/> says so).
/// </summary>
public sealed class RunTrack
{
    private readonly PoseSample[] _ring;
    private int _start;

    public RunTrack(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        _ring = new PoseSample[capacity];
    }

    public int Capacity => _ring.Length;

    public int Count { get; private set; }

    /// <summary>Whether samples were dropped from the start to make room.</summary>
    public bool Wrapped { get; private set; }

    /// <summary>The <paramref name="index"/>th sample still held, oldest first.</summary>
    public PoseSample this[int index] => (uint)index < (uint)Count ? _ring[(_start + index) % _ring.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(in PoseSample sample)
    {
        if (Count < _ring.Length)
        {
            _ring[(_start + Count) % _ring.Length] = sample;
            Count++;
            return;
        }

        _ring[_start] = sample;
        _start = (_start + 1) % _ring.Length;
        Wrapped = true;
    }

    public void Clear()
    {
        _start = 0;
        Count = 0;
        Wrapped = false;
    }

    /// <summary>The samples held, oldest first, in a new array (for a replay or the file of a best run).</summary>
    public PoseSample[] ToArray()
    {
        var copy = new PoseSample[Count];
        for (var i = 0; i < Count; i++)
        {
            copy[i] = _ring[(_start + i) % _ring.Length];
        }

        return copy;
    }
}
