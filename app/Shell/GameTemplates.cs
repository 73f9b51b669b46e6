using Engine;

namespace App.Shell;

/// <summary>
/// Every template and engine scene the game builds in code, each path with its builder, and the one way they are
/// registered: once per game, by whichever comes first of the boot and the screens that are built by path. Each
/// builder lives beside the screen or object it builds.
/// </summary>
public static class GameTemplates
{
    private static readonly RuntimeLocal<Registration> s_Registration = new(static () => new Registration());

    private static readonly (string Path, Func<GameObject> Build)[] s_Templates =
    [
        (SystemUI.AssetPath, SystemUI.BuildLayout),
        (UIDialog.AssetPath, UIDialog.BuildLayout),
        (UIAdDialog.AssetPath, UIAdDialog.BuildLayout),
        (AppAd.AssetPath, AppAd.BuildLayout),

        (OutGame.AssetPath, OutGame.BuildLayout),
        (OutGameUI.AssetPath, OutGameUI.BuildLayout),
        (UIOutGame.AssetPath, UIOutGame.BuildLayout),
        (UIStageSelect.AssetPath, UIStageSelect.BuildLayout),
        (UIStageSelectItem.AssetPath, UIStageSelectItem.BuildLayout),
        (UIEveryoneStageSelect.AssetPath, UIEveryoneStageSelect.BuildLayout),
        (UIEveryoneStageSelectItem.AssetPath, UIEveryoneStageSelectItem.BuildLayout),
        (UIEveryoneStageCode.AssetPath, UIEveryoneStageCode.BuildLayout),
        (UIMenu.AssetPath, UIMenu.BuildLayout),
        (UIMenuOption.AssetPath, UIMenuOption.BuildLayout),
        (UIMenuLanguage.AssetPath, UIMenuLanguage.BuildLayout),
        (UIUserCreate.AssetPath, UIUserCreate.BuildLayout),
        (UIUserInfo.AssetPath, UIUserInfo.BuildLayout),
        (UICharacterSelect.AssetPath, UICharacterSelect.BuildLayout),
        (UICharacterSelectItem.AssetPath, UICharacterSelectItem.BuildLayout),
        (UICharacterResult.AssetPath, UICharacterResult.BuildLayout),

        (InGame.AssetPath, InGame.BuildLayout),
        (StageController.AssetPath, StageController.BuildLayout),
        (InGameCamera.AssetPath, InGameCamera.BuildLayout),
        (InGameUI.AssetPath, InGameUI.BuildLayout),
        (UIInGame.AssetPath, UIInGame.BuildLayout),
        (UIInGameResult.AssetPath, UIInGameResult.BuildLayout),
        (UISpeechBubble.AssetPath, UISpeechBubble.BuildLayout),
        (UIInventoryItem.AssetPath, UIInventoryItem.BuildLayout),

        (UIStageEdit.AssetPath, UIStageEdit.BuildLayout),
        (UIStageEditInventoryItem.AssetPath, UIStageEditInventoryItem.BuildLayout),
        (UIStageEditLayoutButton.AssetPath, UIStageEditLayoutButton.BuildLayout),
        (UIStageEditResult.AssetPath, UIStageEditResult.BuildLayout),
        (UIStageEditSelect.AssetPath, UIStageEditSelect.BuildLayout),
        (UIStageEditSelectItem.AssetPath, UIStageEditSelectItem.BuildLayout),
        (UIStageEditApplyDialog.AssetPath, UIStageEditApplyDialog.BuildLayout),
    ];

    private static readonly (string Path, string RootName)[] s_Scenes =
    [
        (InGameScene.SceneName, InGameScene.WorldRootName),
        (StageEditScene.SceneName, StageEditScene.WorldRootName),
    ];

    /// <summary>The path of every template the game builds in code.</summary>
    internal static IEnumerable<string> TemplatePaths => s_Templates.Select(static t => t.Path);

    /// <summary>
    /// Registers every template, the engine scenes and the board file reader with the running game; later calls in
    /// the same game do nothing. Templates belong to each game, so every game registers its own rather than the first
    /// one alone. The board's object kinds are read apart (<see cref="StageObjectTemplates"/>).
    /// </summary>
    public static void Register()
    {
        var registration = s_Registration.Value;
        lock (registration)
        {
            if (registration.Done)
            {
                return;
            }

            StageBoardData.RegisterLoader();
            foreach (var (path, build) in s_Templates)
            {
                Resources.RegisterTemplate(path, build);
            }

            foreach (var (path, rootName) in s_Scenes)
            {
                Resources.RegisterScene(path, _ => new GameObject(rootName));
            }

            registration.Done = true;
        }
    }

    private sealed class Registration
    {
        public bool Done { get; set; }
    }
}
