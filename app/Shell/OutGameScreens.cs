using Engine;

namespace App.Shell;

/// <summary>
/// The out-game screens that come with later features (the edit list): opened by path when their template exists,
/// and until then answered by an honest "coming soon" dialog.
/// </summary>
public static class OutGameScreens
{
    public const string StageEditSelectPath = "UI/OutGame/UIStageEditSelect";

    public const string ComingSoonTitle = "OUTGAME_COMING_SOON_TITLE";
    public const string ComingSoonMessage = "OUTGAME_COMING_SOON_MESSAGE";

    /// <summary>Pushes the screen at <paramref name="path"/>, or tells the player it is not there yet.</summary>
    public static async Task Open(DefaultUIStack stack, string path, object? param = null)
    {
        if (Resources.Exists(path))
        {
            await stack.Push(path, param!);
            return;
        }

        ShowComingSoon(path);
    }

    public static void ShowComingSoon(string path)
    {
        Debug.Log("[OutGame] Not in this version yet: " + path);
        UIDialog.OpenYesDialog(TextMasterData.Get(ComingSoonTitle), TextMasterData.Get(ComingSoonMessage), static () => { }, TextMasterData.Get("BUTTON_OK"));
    }
}
