using Engine;
using Engine.Tasks;

namespace App;

/// <summary>
/// Asks the player before a rewarded video, on the system stack: yes plays the video through the advert service,
/// no cancels. Empty button names become "watch" and "not now". Without an advert service the player is told
/// there is no video, so the request always ends in an answer.
/// </summary>
public static class AdPrompt
{
    public static void Open(string title, string message, Action? onSuccess, Action? onCanceled, string? yesButtonName, string? noButtonName)
    {
        if (Game.SystemUI is null)
        {
            Debug.LogError("[AdPrompt] No system UI to ask \"" + title + "\" on; the request is cancelled.");
            onCanceled?.Invoke();
            return;
        }

        UIDialog.OpenYesNoDialog(
            title,
            message,
            () => AfterClose(() => ShowReward(onSuccess, onCanceled)).Forget("asking for a rewarded video"),
            () => onCanceled?.Invoke(),
            string.IsNullOrEmpty(yesButtonName) ? TextMasterData.Get("AD_BUTTON_WATCH") : yesButtonName,
            string.IsNullOrEmpty(noButtonName) ? TextMasterData.Get("AD_BUTTON_NO_WATCH") : noButtonName);
    }

    // A dialog's close takes every panel above it along; what the answer opens (the no-advert dialog when there is
    // still no video) must come after this dialog has gone.
    private static async Task AfterClose(Action action)
    {
        await FrameTask.NextFrame();
        action();
    }

    // The service is looked up when the player says yes: it may have come or gone since the question opened.
    private static void ShowReward(Action? onSuccess, Action? onCanceled)
    {
        if (Game.Ad is { } ad)
        {
            ad.ShowReward(onSuccess, onCanceled);
            return;
        }

        Debug.LogWarning("[AdPrompt] No advert service; there is no video to watch.");
        UIDialog.OpenYesDialog(TextMasterData.Get("NO_AD_TITLE"), TextMasterData.Get("NO_AD_MESSAGE"), () => onCanceled?.Invoke(), TextMasterData.Get("BUTTON_OK"));
    }
}
