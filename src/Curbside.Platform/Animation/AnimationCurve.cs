using System.Collections;

namespace Curbside.Platform.Animation;

/// <summary>
/// Keys of one value over time, kept in time order. <see cref="Evaluate"/> holds the first value
/// before the first key and the last value after the last key. Authored with a collection
/// initialiser: <c>new Vector3Curve { { 0f, a }, { 2f, b } }</c>.
/// </summary>
public abstract class AnimationCurve<T> : IEnumerable<Keyframe<T>>
    where T : struct
{
    private readonly List<Keyframe<T>> _keys = new();

    public IReadOnlyList<Keyframe<T>> Keys => _keys;

    public int Count => _keys.Count;

    /// <summary>Time of the first key (0 when there is none).</summary>
    public float StartTime => _keys.Count == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key (0 when there is none).</summary>
    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>The value of a curve without keys.</summary>
    protected virtual T EmptyValue => default;

    /// <summary>Adds a key; a key already at that time is replaced.</summary>
    public void Add(float time, T value)
    {
        if (!float.IsFinite(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A key's time is a finite number of seconds.");
        }

        var key = new Keyframe<T>(time, Prepare(value));
        var i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time)
        {
            i--;
        }

        if (i > 0 && _keys[i - 1].Time.Equals(time))
        {
            _keys[i - 1] = key;
        }
        else
        {
            _keys.Insert(i, key);
        }
    }

    public T Evaluate(float time)
    {
        var count = _keys.Count;
        if (count == 0)
        {
            return EmptyValue;
        }

        if (count == 1 || !(time > _keys[0].Time))
        {
            return _keys[0].Value;
        }

        if (time >= _keys[count - 1].Time)
        {
            return _keys[count - 1].Value;
        }

        // Invariant: keys[lo].Time <= time < keys[hi].Time.
        var lo = 0;
        var hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (_keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = _keys[lo].Time;
        return Interpolate(lo, (time - a) / (_keys[hi].Time - a));
    }

    public IEnumerator<Keyframe<T>> GetEnumerator() => _keys.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Key <paramref name="index"/>, for the interpolation of a subclass.</summary>
    protected Keyframe<T> KeyAt(int index) => _keys[index];

    /// <summary>Lets a subclass clean a value as it is added (a rotation is normalised).</summary>
    protected virtual T Prepare(T value) => value;

    /// <summary>The value between keys <paramref name="segment"/> and <paramref name="segment"/> + 1, <paramref name="fraction"/> (0..1) of the way.</summary>
    protected abstract T Interpolate(int segment, float fraction);

    /// <summary>The Hermite weights of p0, m0·h, p1 and m1·h at fraction s.</summary>
    private protected static (float H00, float H10, float H01, float H11) HermiteWeights(float s)
    {
        var s2 = s * s;
        var s3 = s2 * s;
        return ((2 * s3) - (3 * s2) + 1, s3 - (2 * s2) + s, (-2 * s3) + (3 * s2), s3 - s2);
    }

    /// <summary>The neighbouring keys that set the automatic tangent at key <paramref name="index"/> (one-sided at the ends).</summary>
    private protected (int Before, int After) TangentKeys(int index) =>
        (index > 0 ? index - 1 : index, index < _keys.Count - 1 ? index + 1 : index);
}
