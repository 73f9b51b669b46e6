/*
 * Turns authored JSON into the Config that SoundManager.Initialize takes. Load reads the text and
 * FromJson parses it: the mixer is resolved first, because each player's section looks up its
 * group in that mixer, and then the five sections are read. GetConfig later makes one provider per
 * section and, when a loader is given, routes their loading through it. SoundManagerInstaller
 * drives that last step when it wakes.
 */
using System.Text.Json;
using Engine;
using Engine.Audio;

namespace Tessel.Audio.SoundManagement;

/// <summary>
/// The authored sound configuration: the mixer and, per player, its output group and path format. As content it is
/// a JSON document naming the mixer by resource path and the groups by name:
/// <c>{"m_Mixer":"Audio/GameMixer","m_Bgm":{"m_MixerGroup":"BGM","m_Format":"Audio/BGM/{0}"},"m_GameSE":{...}, ...}</c>.
/// </summary>
public sealed class ConfigAsset
{
    private readonly AudioMixer? m_Mixer;
    private readonly MusicConfig m_Bgm;
    private readonly SoundConfig m_GameSE;
    private readonly SoundConfig m_UISE;
    private readonly SoundConfig m_JingleSE;
    private readonly SoundConfig m_VoiceSE;

    public ConfigAsset(
        AudioMixer? mixer,
        MusicConfig? bgm = null,
        SoundConfig? gameSe = null,
        SoundConfig? uiSe = null,
        SoundConfig? jingleSe = null,
        SoundConfig? voiceSe = null)
    {
        m_Mixer = mixer;
        // A missing section becomes a default one with no mixer group. Music then uses
        // "Audio/BGM/{0}", while the four sound sections, voice included, use "Audio/SE/{0}".
        m_Bgm = bgm ?? new MusicConfig();
        m_GameSE = gameSe ?? new SoundConfig();
        m_UISE = uiSe ?? new SoundConfig();
        m_JingleSE = jingleSe ?? new SoundConfig();
        m_VoiceSE = voiceSe ?? new SoundConfig();
    }

    public AudioMixer? Mixer => m_Mixer;

    public MusicConfig Bgm => m_Bgm;

    public SoundConfig GameSE => m_GameSE;

    public SoundConfig UISE => m_UISE;

    public SoundConfig JingleSE => m_JingleSE;

    public SoundConfig VoiceSE => m_VoiceSE;

    /// <summary>Reads the configuration from the text resource at <paramref name="path"/>.</summary>
    public static ConfigAsset Load(string path) => FromJson(Resources.LoadRequired<TextAsset>(path).Text, path);

    /// <summary>Parses the content form; the mixer is loaded by its resource path. Faults name what is wrong.</summary>
    public static ConfigAsset FromJson(string json, string source = "sound config")
    {
        try
        {
            // The document is disposed on return, so only strings and engine objects may leave
            // this block, never a JsonElement.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            AudioMixer? mixer = null;
            // A missing, null or empty m_Mixer leaves the mixer null, which is valid as long as no
            // section names a group. A value of another kind, such as a number, makes GetString
            // throw.
            if (root.TryGetProperty("m_Mixer", out var m) && m.GetString() is { Length: > 0 } mixerPath)
            {
                mixer = Resources.Load<AudioMixer>(mixerPath) ??
                        throw new InvalidDataException("the mixer \"" + mixerPath + "\" cannot be loaded");
            }

            return new ConfigAsset(
                mixer,
                ReadMusic(root, "m_Bgm", mixer),
                ReadSound(root, "m_GameSE", mixer),
                ReadSound(root, "m_UISE", mixer),
                ReadSound(root, "m_JingleSE", mixer),
                ReadSound(root, "m_VoiceSE", mixer));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or InvalidDataException)
        {
            // InvalidOperationException is included because JsonElement throws it for a value of
            // the wrong kind, such as a root that is an array or a section that is null. Callers
            // thus get one exception type that names the source, with the cause kept inside.
            // Failing to load the text in Load happens earlier and is not wrapped.
            throw new InvalidDataException("Sound configuration \"" + source + "\" is not valid: " + ex.Message, ex);
        }
    }

    /// <summary>The manager's build settings: a pool of 32, the mixer, and providers made from each player's settings.</summary>
    public Config GetConfig(ISoundLoader? loader)
    {
        // Providers are made anew on each call, so the hooks set below belong to this Config
        // alone.
        var bgm = m_Bgm.CreateProvider();
        var game = m_GameSE.CreateProvider();
        var ui = m_UISE.CreateProvider();
        var jingle = m_JingleSE.CreateProvider();
        var voice = m_VoiceSE.CreateProvider();
        if (loader is not null)
        {
            // The loader receives the full path from GetPath, not the bare name, and its result
            // tells the provider whether to load the track itself. Voices go to LoadVoice, the
            // three effect providers to LoadSound.
            bgm.CustomLoad = (name, onLoad) => loader.LoadMusic(bgm.GetPath(name), onLoad);
            game.CustomLoad = (name, onLoad) => loader.LoadSound(game.GetPath(name), onLoad);
            ui.CustomLoad = (name, onLoad) => loader.LoadSound(ui.GetPath(name), onLoad);
            jingle.CustomLoad = (name, onLoad) => loader.LoadSound(jingle.GetPath(name), onLoad);
            voice.CustomLoad = (name, onLoad) => loader.LoadVoice(voice.GetPath(name), onLoad);
        }

        return new Config
        {
            InitPoolCount = 32,
            Mixer = m_Mixer,
            BgmProvider = bgm,
            GameSeProvider = game,
            UISEProvider = ui,
            JingleProvider = jingle,
            VoiceProvider = voice,
        };
    }

    private static MusicConfig? ReadMusic(JsonElement root, string name, AudioMixer? mixer) =>
        Read(root, name, mixer, out var group, out var format) ? new MusicConfig(group, format) : null;

    private static SoundConfig? ReadSound(JsonElement root, string name, AudioMixer? mixer) =>
        Read(root, name, mixer, out var group, out var format) ? new SoundConfig(group, format) : null;

    /// <summary>
    /// Returns false only when the section is absent. A present section may still give a null
    /// format, which the config's constructor replaces with its default, or a null group.
    /// </summary>
    private static bool Read(JsonElement root, string name, AudioMixer? mixer, out AudioMixerGroup? group, out string? format)
    {
        group = null;
        format = null;
        if (!root.TryGetProperty(name, out var e))
        {
            return false;
        }

        if (e.TryGetProperty("m_Format", out var f))
        {
            format = f.GetString();
        }

        if (e.TryGetProperty("m_MixerGroup", out var g) && g.GetString() is { Length: > 0 } groupName)
        {
            // A group exists only inside a mixer, so {"m_Bgm":{"m_MixerGroup":"BGM"}} without
            // m_Mixer fails here rather than playing with no group.
            if (mixer is null)
            {
                throw new InvalidDataException(name + " names the mixer group \"" + groupName + "\" but no mixer is given");
            }

            group = mixer.FindGroup(groupName) ??
                    throw new InvalidDataException(name + " names a mixer group \"" + groupName + "\" that " + mixer.Name + " does not have");
        }

        return true;
    }
}
