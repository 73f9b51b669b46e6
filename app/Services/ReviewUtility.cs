using System.Globalization;

namespace App.Services;

/// <summary>Asks once per installation for a rating in the store, and opens the store page.</summary>
public static class ReviewUtility
{
    public const string StoreUrlFormat = "market://details?id={0}";

    public const string ApplicationId = "tovrin.games.plinkora";

    /// <summary>The store application's link on a phone; a desktop has nothing that opens it.</summary>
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

    /// <summary>Opens the store listing: on a desktop its web page (a setting), which any browser opens.</summary>
    public static void OpenUrl() => MenuUtility.OpenLink(MenuUtility.StorePageUrl);
}
