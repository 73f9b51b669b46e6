using System.Runtime.CompilerServices;
using Engine.Tweening;

namespace App.Panels;

/// <summary>Makes a tween awaitable: the await resumes when the tween completes. A killed tween never resumes it.</summary>
public static class TweenExt
{
    public static TaskAwaiter<Tween> GetAwaiter(this Tween tween)
    {
        var source = new TaskCompletionSource<Tween>();
        Action? callback = null;
        callback = () =>
        {
            tween.RemoveOnComplete(callback!);
            source.TrySetResult(tween);
        };
        tween.OnComplete(callback);
        return source.Task.GetAwaiter();
    }
}
