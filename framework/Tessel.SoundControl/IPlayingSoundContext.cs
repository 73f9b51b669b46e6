namespace Tessel.Audio;

/// <summary>The handle of one play; disposing it stops the sound.</summary>
public interface IPlayingSoundContext : IDisposable
{
}
