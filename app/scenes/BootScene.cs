using Engine.Tasks;
using Engine;
using Engine.Analytics;
using Tessel.Audio;
using Tessel.Contents;

namespace App;

/// <summary>
/// The one content under the root for the life of the game: it sets up the fader and scene modules, the
/// application-wide services and the player's data, then opens the out-game scene.
/// </summary>
public sealed class BootScene : Content
{
    protected override async Task OnBoot()
    {
        Analytics.LogAppOpen();
        Modules.Add(new FaderModule());
        Modules.Add(new SceneModule());
        GameTemplates.Register();

        Managed.Manage(SystemUI.Create());

        // The support and stage-submission senders and the API client come with their own features; boot creates
        // them here once they exist.
        var store = Managed.Manage(DataStore.Create());
        await store.Load();

        ApplyVolumes(store.Local?.Find<UserData>());
        Managed.Manage(AppAd.Create());

        // Idempotent: a boot that never shut down (a crashed run, a test) must not leave a second handler behind.
        InGameScene.Left -= ReturnToOutGame;
        InGameScene.Left += ReturnToOutGame;
        Managed.Manage(() => InGameScene.Left -= ReturnToOutGame);
        await Append<OutGameScene>(new OutGameScene.Parameter(OutGameScene.TransitionEvent.None));
    }

    /// <summary>The screen the player comes back to after a stage: the list the stage was started from.</summary>
    public static OutGameScene.TransitionEvent ReturnEvent(InGame.StageType type) => type switch
    {
        InGame.StageType.StagSelect => OutGameScene.TransitionEvent.OpenStageSelectUI,
        InGame.StageType.Edit => OutGameScene.TransitionEvent.OpenStageEditUI,
        InGame.StageType.Everyone => OutGameScene.TransitionEvent.OpenEveryoneStageUI,
        _ => OutGameScene.TransitionEvent.None,
    };

    private static void ApplyVolumes(UserData? user)
    {
        if (user is null || !SoundManager.IsInitialized)
        {
            return;
        }

        // At once, not tweened: the out-game music starts right after and must not be heard at the default level.
        SoundManager.SetParamValue(SoundManager.BgmParam, user.BgmVolume, 0f);
        SoundManager.SetParamValue(SoundManager.SeParam, user.SeVolume, 0f);
    }

    private static void ReturnToOutGame(InGameScene scene)
    {
        if (!EngineObject.IsAlive(scene.Controller))
        {
            return;
        }

        var type = scene.Param?.StageType ?? InGame.StageType.Play;
        scene.Switch(typeof(OutGameScene), new OutGameScene.Parameter(ReturnEvent(type))).Forget();
    }
}
