using Engine;

namespace Tessel.Audio.SoundManagement;

/// <summary>
/// Placed in the first scene: builds the sound manager from its configuration asset when it wakes (with a custom
/// loader when one sits on the same object), and releases the manager when it is destroyed.
/// </summary>
public sealed class SoundManagerInstaller : Behaviour
{
    private ConfigAsset? m_Config;
    private bool m_DontDestroy;

    /// <summary>Set before the component wakes.</summary>
    public ConfigAsset? Config
    {
        get => m_Config;
        set => m_Config = value;
    }

    /// <summary>Keep the installer's object across scene changes.</summary>
    public bool DontDestroy
    {
        get => m_DontDestroy;
        set => m_DontDestroy = value;
    }

    protected override void Awake()
    {
        var config = m_Config ?? throw new InvalidOperationException("SoundManagerInstaller on '" + GameObject.Name + "' has no configuration asset");
        var loader = GetComponent<ISoundLoader>();
        SoundManager.Initialize(config.GetConfig(loader));
        if (m_DontDestroy && Transform.Parent is null)
        {
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void OnDestroy() => SoundManager.Release();
}
