using Engine;
using Tessel.Audio;
using Tessel.Audio.SoundManagement;

namespace App.Sound;

/// <summary>
/// Stands in for the installer an authored start-up scene would hold: builds the sound manager from the game's sound
/// configuration content before anything sets a volume or plays a sound.
/// </summary>
public static class SoundSetup
{
    public const string ConfigPath = "Audio/SoundConfig";
    public const string InstallerName = "SoundManagerInstaller";

    /// <summary>Makes the installer object (kept across scenes) unless the manager is already built; null then.</summary>
    public static SoundManagerInstaller? Install()
    {
        if (SoundManager.IsInitialized)
        {
            return null;
        }

        var config = ConfigAsset.Load(ConfigPath);
        var go = new GameObject(InstallerName);
        return go.AddComponent<SoundManagerInstaller>(i =>
        {
            i.Config = config;
            i.DontDestroy = true;
        });
    }
}
