/*
 * Plays the game's shipped sounds through its own installer and checks where each one ends up. The
 * SoundWorld field is built before the constructor body runs, so a host already exists when the
 * installer is called. Disposing that world releases the static sound manager, which lets the next
 * test case install again. The effect and music tests start a sound, step the host until it
 * appears in a playing list, and then inspect its source, clip and mixer group.
 */
using Engine;
using Tessel.Audio;

namespace App.Tests.Sound;

public sealed class ShippedSoundTests : IDisposable
{
    private readonly SoundWorld m_World = new();

    public ShippedSoundTests() => Assert.NotNull(SoundSetup.Install());

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void The_installer_builds_the_manager_once_over_the_game_mixer_with_its_six_parameters()
    {
        Assert.True(SoundManager.IsInitialized);
        // The constructor has already installed once, so null here means that a second call builds
        // nothing.
        Assert.Null(SoundSetup.Install());
        var mixer = SoundManager.Mixer!;
        Assert.Equal("GameMixer", mixer.Name);
        // Sorting first makes the check independent of the mixer's own order; a missing or an
        // additional parameter fails it.
        Assert.Equal(
            ["CONFIG_BGM", "CONFIG_SE", "CONFIG_VOICE", "DUCK_LEVEL1", "DUCK_LEVEL2", "DUCK_LEVEL3"],
            mixer.ParameterNames.Order(StringComparer.Ordinal));
        Assert.Equal(32, SoundManager.Se!.MaxPoolCount);
        Assert.Same(m_World.Host.Runtime.PersistentScene, GameObject.Find(SoundSetup.InstallerName)?.Scene);
    }

    [Theory]
    [InlineData(SE.ID.Yes, "UI", "UISE", 0.05f, 0.5f)]
    [InlineData(SE.ID.No, "UI", "UISE", 0.05f, 0.5f)]
    [InlineData(SE.ID.Inventory, "Game", "GameSE", 0.05f, 0.5f)]
    [InlineData(SE.ID.StageClear, "Jingle", "Jingle", 1.5f, 2.5f)]
    [InlineData(SE.ID.DropBall, "Game", "GameSE", 0.05f, 0.5f)]
    [InlineData(SE.ID.Spring, "Game", "GameSE", 0.1f, 1f)]
    [InlineData(SE.ID.Balloon, "Game", "GameSE", 0.1f, 1f)]
    public void Every_effect_is_shipped_and_plays_into_its_group(SE.ID id, string player, string group, float minSeconds, float maxSeconds)
    {
        // The entry point called decides the mixer group: the same id would go to another group
        // through another call, so each row pairs the two.
        switch (player)
        {
            case "UI":
                SE.PlayFromUI(id);
                break;
            case "Jingle":
                SE.PlayJingle(id);
                break;
            default:
                SE.Play(id);
                break;
        }

        var list = SoundControl.SharedPlayingList;
        // The sound need not be in the list as soon as the call returns, so the host is stepped
        // until a source holds a clip of that name.
        Assert.True(m_World.Host.RunUntil(() => FindPlaying(list, SE.GetName(id)) is not null, 10));
        m_World.Host.Step();
        var obj = FindPlaying(list, SE.GetName(id))!;

        Assert.True(obj.Source.IsPlaying);
        Assert.Equal(group, obj.Source.OutputAudioMixerGroup?.Name);
        Assert.InRange(obj.Source.Clip!.Length, minSeconds, maxSeconds);
        Assert.Equal("Audio/SE/" + SE.GetName(id), obj.ControlId);
    }

    [Theory]
    [InlineData(BGM.ID.OutGame)]
    [InlineData(BGM.ID.InGame)]
    public void Each_music_track_is_shipped_and_loops_into_the_music_group(BGM.ID id)
    {
        BGM.Change(id, 2.0f, false);
        var playing = SoundManager.Bgm!.Player.PlayingMusic;
        Assert.True(m_World.Host.RunUntil(() => playing.Playing.Count == 1, 10));
        var obj = playing.Playing[0];

        Assert.Equal(BGM.GetName(id), obj.Source.Clip?.Name);
        Assert.True(obj.Source.Loop);
        Assert.Equal("BGM", obj.Source.OutputAudioMixerGroup?.Name);
        Assert.True(obj.Source.Clip!.Length >= 30f);
        m_World.Host.Step(150);
        // The volume must be exactly 1 after the 150 steps, so any fade-in has to be over by then.
        Assert.Equal(1f, obj.Source.Volume);
        Assert.True(obj.Source.IsPlaying);
    }

    private static SoundObject? FindPlaying(PlayingList list, string clipName)
    {
        var objects = new List<SoundObject>();
        list.GetPlaying(objects);
        return objects.Find(o => o.Source.Clip?.Name == clipName);
    }
}
