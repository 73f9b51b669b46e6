using Engine.Tweening;

namespace Engine.Animation;

/// <summary>
/// A value at a time in a clip. <see cref="Ease"/> shapes the way from this key to the next one;
/// <see cref="Hold"/> keeps this value until the next key instead (a step).
/// </summary>
public readonly struct Keyframe<T>
{
    public Keyframe(float time, T value, Ease ease = Ease.Linear, bool hold = false)
    {
        Time = time;
        Value = value;
        Ease = ease;
        Hold = hold;
    }

    public float Time { get; }

    public T Value { get; }

    public Ease Ease { get; }

    public bool Hold { get; }
}
