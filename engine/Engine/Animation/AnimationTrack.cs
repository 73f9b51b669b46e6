namespace Engine.Animation;

/// <summary>
/// One animated property of one object in a clip. The object is found by a path of child names below the
/// animator's object ("" is the animator's own object); clips hold tracks, animators hold what they bound them to.
/// </summary>
public abstract class AnimationTrack
{
    private protected AnimationTrack(string path)
    {
        Path = path ?? string.Empty;
    }

    /// <summary>Child names from the animator's object separated by '/', or "" for the object itself.</summary>
    public string Path { get; }

    /// <summary>Time of the last key; the value holds from there on.</summary>
    public abstract float EndTime { get; }

    /// <summary>Finds what this track writes to below the root, or null when it is not there.</summary>
    internal abstract object? Bind(Transform root);

    /// <summary>Writes the value at the given clip time to a target that <see cref="Bind"/> returned.</summary>
    internal abstract void Apply(object target, float time);

    private protected Transform? FindNode(Transform root) => Path.Length == 0 ? root : root.Find(Path);
}

/// <summary>A track of keyed values of one type, sampled between keys by each key's ease.</summary>
public abstract class AnimationTrack<T> : AnimationTrack
{
    private readonly Keyframe<T>[] m_Keys;

    private protected AnimationTrack(string path, Keyframe<T>[] keys)
        : base(path)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key (path '" + Path + "')", nameof(keys));
        }

        for (var i = 0; i < keys.Length; i++)
        {
            var t = keys[i].Time;
            if (!float.IsFinite(t) || t < 0f || (i > 0 && t < keys[i - 1].Time))
            {
                throw new ArgumentException("Key times must be finite, from 0 up and in order (path '" + Path + "', key " + i + ")", nameof(keys));
            }
        }

        m_Keys = (Keyframe<T>[])keys.Clone();
    }

    public IReadOnlyList<Keyframe<T>> Keys => m_Keys;

    public override float EndTime => m_Keys[^1].Time;

    /// <summary>The value at a clip time: the first key's before it, the last key's after it.</summary>
    public T Sample(float time)
    {
        var keys = m_Keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        // The last key at or before the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[lo + 1];
        var span = b.Time - a.Time;
        if (a.Hold || span <= 0f)
        {
            return a.Value;
        }

        return Interpolate(a.Value, b.Value, Tweening.EaseFunctions.Evaluate(a.Ease, (time - a.Time) / span));
    }

    /// <summary>The value part-way from one key to the next; eased progress may overshoot 0..1.</summary>
    private protected abstract T Interpolate(T from, T to, float progress);
}
