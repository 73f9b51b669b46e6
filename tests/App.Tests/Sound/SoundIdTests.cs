/*
 * Checks which provider each sound call reaches and under what resource name, without loading
 * audio. Build starts the sound manager with one Recorder per channel, all writing to the same
 * list, so an entry such as "ui se_0001" shows both the channel and the name. Each test must call
 * Build before it uses SE or BGM, since those calls throw while no manager exists. SoundWorld
 * releases the manager after every test.
 */
using Engine.Audio;
using Tessel.Audio;
using Tessel.Audio.SoundManagement;

namespace App.Tests.Sound;

public sealed class SoundIdTests : IDisposable
{
    private readonly SoundWorld m_World = new();
    private readonly List<string> m_Asked = [];

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// The recorders share m_Asked, so its order is the order of requests across all channels, and
    /// a request sent to the wrong channel shows up under that channel's tag.
    /// </summary>
    private void Build() => SoundManager.Initialize(new Config
    {
        BgmProvider = new Recorder("bgm", m_Asked),
        GameSeProvider = new Recorder("game", m_Asked),
        UISEProvider = new Recorder("ui", m_Asked),
        JingleProvider = new Recorder("jingle", m_Asked),
        VoiceProvider = new Recorder("voice", m_Asked),
    });

    [Theory]
    [InlineData("SE.Play", 10, "game se_0010")]
    [InlineData("SE.Play", 23, "game se_0023")]
    [InlineData("SE.PlayJingle", 11, "jingle se_0011")]
    [InlineData("SE.PlayFromUI", 1, "ui se_0001")]
    [InlineData("SE.PlayFromUI", 2, "ui se_0002")]
    [InlineData("BGM.Change", 1, "bgm bgm_0001")]
    [InlineData("BGM.Push", 2, "bgm bgm_0002")]
    public void Each_id_reaches_its_player_as_a_four_digit_name(string call, int id, string expected)
    {
        // The id is cast from a plain number and padded to four digits: 10 through SE.Play must
        // give "game se_0010".
        Build();

        switch (call)
        {
            case "SE.Play":
                SE.Play((SE.ID)id);
                break;
            case "SE.PlayJingle":
                SE.PlayJingle((SE.ID)id);
                break;
            case "SE.PlayFromUI":
                SE.PlayFromUI((SE.ID)id);
                break;
            case "BGM.Change":
                BGM.Change((BGM.ID)id, 2.0f, false);
                break;
            default:
                BGM.Push((BGM.ID)id, 2.0f);
                break;
        }

        // Comparing the whole list also proves that one call makes one request and that no other
        // provider was asked.
        Assert.Equal([expected], m_Asked);
    }

    [Fact]
    public void Every_music_change_restarts_because_each_call_makes_a_new_name()
    {
        Build();
        BGM.Change(BGM.ID.InGame, 2.0f, false);
        BGM.Change(BGM.ID.InGame, 2.0f, false);

        // Asking for the same track twice must reach the provider twice; the second request is not
        // dropped as a repeat.
        Assert.Equal(["bgm bgm_0002", "bgm bgm_0002"], m_Asked);
    }

    [Fact]
    public void The_none_effect_plays_nothing_and_ids_need_a_built_manager()
    {
        Build();
        SE.Play(SE.ID.None);
        SE.PlayFromUI(SE.ID.None);
        Assert.Same(PlayingSoundContext.Empty, SE.PlayJingle(SE.ID.None));
        Assert.Empty(m_Asked);

        // Releasing here puts the manager back in its unbuilt state, and Dispose then releases it
        // a second time.
        SoundManager.Release();
        Assert.Throws<InvalidOperationException>(() => SE.Play(SE.ID.Yes));
        Assert.Throws<InvalidOperationException>(() => BGM.Change(BGM.ID.OutGame, 2.0f, false));
    }

    /// <summary>Notes what it is asked to load and takes nothing.</summary>
    private sealed class Recorder(string tag, List<string> asked) : ISoundProvider<string>, IMusicProvider<string>
    {
        public AudioMixerGroup? MixerGroup => null;

        public string GetCacheKey(string prm) => prm;

        public bool Load(string prm, Action<SoundInfo?, Exception?> onComplete) => Note(prm);

        public bool Load(string prm, Action<MusicInfo?, Exception?> onComplete) => Note(prm);

        /// <summary>
        /// Both Load overloads end here. False is returned and the completion callback is not
        /// called, so no clip ever exists and only the request can be observed.
        /// </summary>
        private bool Note(string prm)
        {
            asked.Add(tag + " " + prm);
            return false;
        }
    }
}
