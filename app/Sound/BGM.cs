using System.Globalization;
using Tessel.Audio;

namespace App.Sound;

/// <summary>The game's background music by id; the id becomes the track's name ("bgm_0001").</summary>
public static class BGM
{
    public const string BgmFormat = "bgm_{0:D4}";

    public enum ID
    {
        None = 0,
        OutGame = 1,
        InGame = 2,
    }

    /// <summary>The resource name of a track.</summary>
    public static string GetName(ID id) => string.Format(CultureInfo.InvariantCulture, BgmFormat, (int)id);

    public static void Change(ID id, float time, bool clearStack) => Controller.Change(GetName(id), time, clearStack);

    public static void Push(ID id, float time) => Controller.Push(GetName(id), time);

    public static void Pop(float time, bool startLastPosition) => Controller.Pop(time, startLastPosition);

    private static Tessel.Audio.SoundManagement.BgmController Controller =>
        SoundManager.Bgm ?? throw new InvalidOperationException("BGM needs the sound manager, which is not initialized.");
}
