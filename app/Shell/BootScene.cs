using Engine;
using Engine.Analytics;
using Engine.Tasks;
using Tessel.Audio;
using Tessel.Contents;

namespace App.Shell;

/// <summary>
/// The one content under the root for the life of the game: it sets up the fader and scene modules, the
/// application-wide services and the player's data, then opens the out-game scene.
/// </summary>
public sealed class BootScene : Content
{
    private bool m_Started;
    private bool m_Recovering;

    protected override async Task OnBoot()
    {
        Analytics.LogAppOpen();
        Modules.Add(new FaderModule());
        Modules.Add(new SceneModule());
        GameTemplates.Register();

        Managed.Manage(SystemUI.Create());

        Managed.Manage(AppSupport.Create().GameObject);
        Managed.Manage(APIHandler.Create(ServerSetting.CreateConfig));
        Managed.Manage(PublishedStageFeed.Create());
        Managed.Manage(SendEditStage.Create().GameObject);

        var store = Managed.Manage(DataStore.Create());
        try
        {
            await store.Load();
        }
        catch (Exception ex)
        {
            // The game goes on with what did load; the screens cope with missing rows and a missing player.
            Debug.LogException(ex, "[BootScene] The game data could not be loaded completely");
        }

        ApplyVolumes(store.Local?.Find<UserData>());
        try
        {
            Managed.Manage(AppAd.Create());
        }
        catch (Exception ex)
        {
            // Without adverts the game still plays; hints and skips tell the player there is no video.
            Debug.LogException(ex, "[BootScene] The advert service could not start");
        }

        InGameScene.Left += ReturnToOutGame;
        Managed.Manage(() => InGameScene.Left -= ReturnToOutGame);
        StageEditScene.Left += ReturnFromEditor;
        Managed.Manage(() => StageEditScene.Left -= ReturnFromEditor);
        m_Started = true;
        await Append<OutGameScene>(new OutGameScene.Parameter(OutGameScene.TransitionEvent.None));

        // The main screen is up without the board's object kinds; they are read behind it, a little each frame.
        StageObjectTemplates.Preload(Managed.CancellationToken).Forget("reading the object kinds");
    }

    /// <summary>A scene that failed to open would leave a covered, empty screen: the main screen is opened again.</summary>
    protected override bool HandleException(Exception ex)
    {
        if (m_Started && !m_Recovering)
        {
            m_Recovering = true;
            Recover().Forget("reopening the main screen");
        }

        return false;
    }

    /// <summary>The screen the player comes back to after a stage: the list the stage was started from.</summary>
    public static OutGameScene.TransitionEvent ReturnEvent(InGame.StageType type) => type switch
    {
        InGame.StageType.StagSelect => OutGameScene.TransitionEvent.OpenStageSelectUI,
        InGame.StageType.Edit => OutGameScene.TransitionEvent.OpenStageEditUI,
        InGame.StageType.Everyone => OutGameScene.TransitionEvent.OpenEveryoneStageUI,
        _ => OutGameScene.TransitionEvent.None,
    };

    private async Task Recover()
    {
        try
        {
            // Let the failed step finish unwinding first; a scene that still runs needs no help.
            await FrameTask.NextFrame();
            if (GetAll<Content>(false).Any(c => c.Running))
            {
                return;
            }

            foreach (var left in GetAll<Content>(false).ToList())
            {
                try
                {
                    await left.Shutdown();
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex, "[BootScene] Dropping the scene that failed");
                }
            }

            Debug.LogWarning("[BootScene] A scene could not open; back to the main screen.");
            await Append<OutGameScene>(new OutGameScene.Parameter(OutGameScene.TransitionEvent.None));
            Game.Fader?.In(FaderModule.Duration);
        }
        finally
        {
            m_Recovering = false;
        }
    }

    private static void ApplyVolumes(UserData? user)
    {
        if (user is null || !SoundManager.IsInitialized)
        {
            return;
        }

        // At once, not tweened: the out-game music starts right after and must not be heard at the default level.
        // The manager moves its parameters on a later frame, so the mixer is set here as well.
        SoundManager.SetParamValue(SoundManager.BgmParam, user.BgmVolume, 0f);
        SoundManager.SetParamValue(SoundManager.SeParam, user.SeVolume, 0f);
        SoundManager.Mixer?.SetFloat(SoundManager.BgmParam, SoundUtil.VolumeToDecibel(user.BgmVolume));
        SoundManager.Mixer?.SetFloat(SoundManager.SeParam, SoundUtil.VolumeToDecibel(user.SeVolume));
    }

    // Every content tree of this game hears the event (tests build trees of their own beside a boot): only this
    // boot's own scene is switched.
    private void ReturnToOutGame(InGameScene scene)
    {
        if (!ReferenceEquals(scene.Parent, this) || !EngineObject.IsAlive(scene.Controller))
        {
            return;
        }

        var type = scene.Param?.StageType ?? InGame.StageType.Play;
        scene.Switch(typeof(OutGameScene), new OutGameScene.Parameter(ReturnEvent(type))).Forget();
    }

    // The editor, saved or not, always goes back to the edit-stage list.
    private void ReturnFromEditor(StageEditScene scene)
    {
        if (!ReferenceEquals(scene.Parent, this) || !EngineObject.IsAlive(scene.Controller))
        {
            return;
        }

        scene.Switch(typeof(OutGameScene), new OutGameScene.Parameter(OutGameScene.TransitionEvent.OpenStageEditUI)).Forget();
    }
}
