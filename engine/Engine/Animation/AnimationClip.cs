using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A timeline of keyed tracks and events with a length and a looping flag; built in code and shared by every
/// state and animator that plays it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> m_Tracks = [];
    private readonly List<AnimationEvent> m_Events = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "Clip '" + name + "' needs a finite length of zero or more");
        }

        Name = name ?? string.Empty;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>Whether the play head wraps to the start at the end; otherwise it stops on the last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => m_Tracks;

    /// <summary>Events in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => m_Events;

    /// <summary>Grows when tracks are added, so animators know to bind again.</summary>
    internal int Version { get; private set; }

    public AnimationClip AddTrack(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        m_Tracks.Add(track);
        Version++;
        return this;
    }

    public AnimationClip AddPosition(string path, params Keyframe<Vector3>[] keys) => AddTrack(new PositionTrack(path, keys));

    /// <summary>Rotation about the screen axis in degrees.</summary>
    public AnimationClip AddRotationZ(string path, params Keyframe<float>[] keys) => AddTrack(new RotationTrack(path, keys));

    public AnimationClip AddScale(string path, params Keyframe<Vector3>[] keys) => AddTrack(new ScaleTrack(path, keys));

    public AnimationClip AddActive(string path, params Keyframe<bool>[] keys) => AddTrack(new ActiveTrack(path, keys));

    /// <summary>A float of a component found on the path's object, for example <c>(CanvasGroup g, float a) => g.Alpha = a</c>.</summary>
    public AnimationClip AddFloat<TComponent>(string path, Action<TComponent, float> setter, params Keyframe<float>[] keys)
        where TComponent : Component => AddTrack(new FloatTrack<TComponent>(path, setter, keys));

    public AnimationClip AddColor<TComponent>(string path, Action<TComponent, Color> setter, params Keyframe<Color>[] keys)
        where TComponent : Component => AddTrack(new ColorTrack<TComponent>(path, setter, keys));

    /// <summary>Calls a parameterless method (or, failing that, nothing) at the given time.</summary>
    public AnimationClip AddEvent(float time, string functionName) =>
        AddEvent(new AnimationEvent(CheckTime(time), functionName, AnimationEventParameter.None));

    public AnimationClip AddEvent(float time, string functionName, int argument) =>
        AddEvent(new AnimationEvent(CheckTime(time), functionName, AnimationEventParameter.Int) { IntParameter = argument });

    public AnimationClip AddEvent(float time, string functionName, float argument) =>
        AddEvent(new AnimationEvent(CheckTime(time), functionName, AnimationEventParameter.Float) { FloatParameter = argument });

    public AnimationClip AddEvent(float time, string functionName, string argument) =>
        AddEvent(new AnimationEvent(CheckTime(time), functionName, AnimationEventParameter.String) { StringParameter = argument ?? string.Empty });

    private AnimationClip AddEvent(AnimationEvent e)
    {
        var at = m_Events.Count;
        while (at > 0 && m_Events[at - 1].Time > e.Time)
        {
            at--;
        }

        m_Events.Insert(at, e);
        return this;
    }

    private float CheckTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f || time > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "Event time must lie within clip '" + Name + "' (0 to " + Length + " s)");
        }

        return time;
    }
}
