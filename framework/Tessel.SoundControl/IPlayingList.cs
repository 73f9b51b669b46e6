namespace Tessel.Audio;

/// <summary>What start controls may ask of a playing list about the copies of one sound.</summary>
public interface IPlayingList
{
    int GetCount(string? controlId);

    void StopAll(string? controlId);

    float GetLastPlayStartTime(string? controlId);
}
