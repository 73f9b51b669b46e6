namespace Tessel.Contents;

/// <summary>Shared helpers of the content framework.</summary>
public static class Util
{
    /// <summary>The completed task that stands for a hook returning nothing.</summary>
    public static readonly Task<bool> Successed = Task.FromResult(true);
}
