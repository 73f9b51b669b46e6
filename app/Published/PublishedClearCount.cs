using System.Globalization;
using Engine.UI;

namespace App.Published;

/// <summary>The small label on a browser row that says how many players cleared the stage.</summary>
public static class PublishedClearCount
{
    public const string FormatKey = "OUTGAME_EVERYONESTAGE_ITEM_CLEARS_FORMAT";

    /// <summary>The label's text for a count, in the player's language.</summary>
    public static string Text(long clears) =>
        string.Format(CultureInfo.InvariantCulture, TextMasterData.Get(FormatKey), Math.Max(0, clears));

    /// <summary>Shows the count, or hides the label while the server has not given one.</summary>
    public static void Show(Text? label, long? clears)
    {
        if (label is null)
        {
            return;
        }

        label.GameObject.SetActive(clears is not null);
        if (clears is { } count)
        {
            label.Value = Text(count);
        }
    }
}
