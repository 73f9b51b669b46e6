namespace Tessel.Audio;

/// <summary>Keeps a set of sounds in a cache until disposed; reports when they have all been loaded.</summary>
public interface ICacheScope : IDisposable
{
    bool IsLoaded { get; }

    /// <summary>True once loaded when no load failed.</summary>
    bool IsSuccess { get; }

    /// <summary>Calls <paramref name="onLoaded"/> with the success flag when every sound is accounted for (at once if already).</summary>
    void OnLoaded(Action<bool> onLoaded);
}
