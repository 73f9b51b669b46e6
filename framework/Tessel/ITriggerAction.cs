namespace Tessel;

/// <summary>The read side of a one-shot completion, independent of its result type.</summary>
public interface ITriggerAction
{
    event Action OnCancel;

    /// <summary>Called with true when the action fired (with or without an error), with false when it was cancelled.</summary>
    event Action<bool> OnComplete;

    bool Fired { get; }

    Exception? Error { get; }

    bool Canceled { get; }

    void Cancel();
}
