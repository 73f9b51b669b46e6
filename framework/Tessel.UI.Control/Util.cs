namespace Tessel.UI;

/// <summary>Shared helpers of the UI framework.</summary>
public static class Util
{
    /// <summary>A completed task with the result true: what every hook that does nothing returns.</summary>
    public static Task<bool> Successed => Task.FromResult(true);
}
