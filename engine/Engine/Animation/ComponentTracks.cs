namespace Engine.Animation;

/// <summary>A float on a component (a canvas group's alpha, a light's intensity), written through a setter.</summary>
public sealed class FloatTrack<TComponent> : AnimationTrack<float>
    where TComponent : Component
{
    private readonly Action<TComponent, float> m_Setter;

    public FloatTrack(string path, Action<TComponent, float> setter, params Keyframe<float>[] keys)
        : base(path, keys)
    {
        m_Setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    internal override object? Bind(Transform root) => FindNode(root)?.GameObject.GetComponent<TComponent>();

    internal override void Apply(object target, float time) => m_Setter((TComponent)target, Sample(time));

    private protected override float Interpolate(float from, float to, float progress) => Mathf.LerpUnclamped(from, to, progress);
}

/// <summary>A colour on a component (an image's or a label's colour), written through a setter; channels stay within 0..1.</summary>
public sealed class ColorTrack<TComponent> : AnimationTrack<Color>
    where TComponent : Component
{
    private readonly Action<TComponent, Color> m_Setter;

    public ColorTrack(string path, Action<TComponent, Color> setter, params Keyframe<Color>[] keys)
        : base(path, keys)
    {
        m_Setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    internal override object? Bind(Transform root) => FindNode(root)?.GameObject.GetComponent<TComponent>();

    internal override void Apply(object target, float time) => m_Setter((TComponent)target, Sample(time));

    private protected override Color Interpolate(Color from, Color to, float progress) => Color.Lerp(from, to, progress);
}
