using Engine;
using Tessel.Contents;

namespace App.Shell;

/// <summary>
/// The entry component of the start-up scene: frame rate 60, the framework logs, then the content tree booted with
/// <see cref="BootScene"/>. <see cref="Launch"/> builds that scene in code, as the authored one would hold it.
/// </summary>
public sealed class GameEntry : Boot
{
    public const string ObjectName = "GameEntry";

    /// <summary>
    /// Builds the start-up scene: the sound manager's installer, the game's save store and the entry object with the
    /// content tree.
    /// </summary>
    public static GameEntry Launch(bool withSound = true)
    {
        if (withSound)
        {
            SoundSetup.Install();
        }

        // The game's save store, on its data folder, unless a test or tool gave the game one of its own.
        _ = SaveData.Current;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<ContentsController>();
        return go.AddComponent<GameEntry>();
    }

    protected override BootParam CreateBootParam()
    {
        var param = new BootParam();
        param.Add<BootScene>(null);
        return param;
    }
}
