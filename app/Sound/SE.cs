using System.Globalization;
using Tessel.Audio;
using Tessel.Audio.SoundManagement;

namespace App.Sound;

/// <summary>The game's sound effects by id; the id becomes the sound's name ("se_0010"). <see cref="ID.None"/> plays nothing.</summary>
public static class SE
{
    public const string SeFormat = "se_{0:D4}";

    public enum ID
    {
        None = 0,
        Yes = 1,
        No = 2,
        Inventory = 10,
        StageClear = 11,
        DropBall = 21,
        Spring = 22,
        Balloon = 23,
    }

    /// <summary>The resource name of an effect.</summary>
    public static string GetName(ID id) => string.Format(CultureInfo.InvariantCulture, SeFormat, (int)id);

    /// <summary>A game effect; beyond the shared pool's limit at once it is dropped.</summary>
    public static void Play(ID id)
    {
        if (id != ID.None)
        {
            Controller.Play(GetName(id));
        }
    }

    /// <summary>A jingle; it always finds a sound object.</summary>
    public static IPlayingSoundContext PlayJingle(ID id) =>
        id == ID.None ? PlayingSoundContext.Empty : Controller.PlayJingle(GetName(id));

    /// <summary>A UI effect (button clicks); it always finds a sound object.</summary>
    public static void PlayFromUI(ID id)
    {
        if (id != ID.None)
        {
            Controller.PlaySeFromUI(GetName(id));
        }
    }

    private static SeController Controller =>
        SoundManager.Se ?? throw new InvalidOperationException("SE needs the sound manager, which is not initialized.");
}
