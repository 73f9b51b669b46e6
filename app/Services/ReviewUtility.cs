using System.Globalization;
using Engine;

namespace App.Services;

/// <summary>Asks once per installation for a rating in the store, and opens the store page.</summary>
public static class ReviewUtility
{
    public const string StoreUrlFormat = "market://details?id={0}";

    public const string ApplicationId = "tovrin.games.plinkora";

    public static string StoreUrl => string.Format(CultureInfo.InvariantCulture, StoreUrlFormat, ApplicationId);

    /// <summary>Asks unless asked before; the question counts as shown at once, whatever the answer.</summary>
    public static void Open()
    {
        var user = DataAccess.User;
        if (user is null || user.IsReviewed)
        {
            return;
        }

        if (Game.SystemUI is not null)
        {
            UIDialog.OpenYesNoDialog(TextMasterData.Get("REVIEW_TITLE"), TextMasterData.Get("REVIEW_MESSAGE"), OpenUrl, static () => { });
        }

        user.OpenedReview();
    }

    public static void OpenUrl() => Platform.OpenUrl(StoreUrl);
}
