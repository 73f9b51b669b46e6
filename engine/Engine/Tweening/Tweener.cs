namespace Engine.Tweening;

/// <summary>Starts and stops tweens of the running engine; the transform and canvas-group forms are extensions.</summary>
public static class Tweener
{
    private static TweenRunner Runner => TweenRunner.For(EngineRuntime.Current);

    /// <summary>The ease of tweens that set none (delayed calls are always linear).</summary>
    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown ease");
            }

            Runner.DefaultEase = value;
        }
    }

    /// <summary>Tweens running or waiting out their delay.</summary>
    public static int ActiveCount => Runner.ActiveCount;

    /// <summary>Tweens any float from the getter's value at start to <paramref name="to"/>; give it a target with <see cref="Tween.SetTarget"/> to kill it by target.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Runner.StartFloat(getter, setter, to, duration);

    /// <summary>Calls <paramref name="callback"/> once after the given seconds (scaled unless <paramref name="unscaled"/>); killing it cancels the call.</summary>
    public static Tween DelayedCall(float seconds, Action callback, bool unscaled = false) =>
        Runner.StartCall(seconds, callback, unscaled);

    /// <summary>Kills every tween of the target (compared by reference); returns how many there were.</summary>
    public static int Kill(object target, bool complete = false) => Runner.KillTarget(target, complete);

    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    public static bool IsTweening(object target) => Runner.IsTweening(target);
}
