using System.Numerics;

namespace Engine.Animation;

/// <summary>Local position; on a rect transform the anchored position (x and y), as UI layouts are authored.</summary>
public sealed class PositionTrack : AnimationTrack<Vector3>
{
    public PositionTrack(string path, params Keyframe<Vector3>[] keys)
        : base(path, keys)
    {
    }

    internal override object? Bind(Transform root) => FindNode(root);

    internal override void Apply(object target, float time)
    {
        var v = Sample(time);
        if (target is RectTransform rect)
        {
            rect.AnchoredPosition = new Vector2(v.X, v.Y);
        }
        else
        {
            ((Transform)target).LocalPosition = v;
        }
    }

    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float progress) => Vector3.Lerp(from, to, progress);
}

/// <summary>Local rotation about the screen axis in degrees; values are interpolated as numbers, so 0 to 720 turns twice.</summary>
public sealed class RotationTrack : AnimationTrack<float>
{
    public RotationTrack(string path, params Keyframe<float>[] keys)
        : base(path, keys)
    {
    }

    internal override object? Bind(Transform root) => FindNode(root);

    internal override void Apply(object target, float time) => ((Transform)target).LocalEulerZ = Sample(time);

    private protected override float Interpolate(float from, float to, float progress) => Mathf.LerpUnclamped(from, to, progress);
}

public sealed class ScaleTrack : AnimationTrack<Vector3>
{
    public ScaleTrack(string path, params Keyframe<Vector3>[] keys)
        : base(path, keys)
    {
    }

    internal override object? Bind(Transform root) => FindNode(root);

    internal override void Apply(object target, float time) => ((Transform)target).LocalScale = Sample(time);

    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float progress) => Vector3.Lerp(from, to, progress);
}

/// <summary>The object's own active flag; always a step from key to key.</summary>
public sealed class ActiveTrack : AnimationTrack<bool>
{
    public ActiveTrack(string path, params Keyframe<bool>[] keys)
        : base(path, keys)
    {
    }

    internal override object? Bind(Transform root) => FindNode(root)?.GameObject;

    internal override void Apply(object target, float time) => ((GameObject)target).SetActive(Sample(time));

    private protected override bool Interpolate(bool from, bool to, float progress) => from;
}
