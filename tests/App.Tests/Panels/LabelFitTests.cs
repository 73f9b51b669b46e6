using System.Globalization;
using Engine;
using Engine.UI;

namespace App.Tests.Panels;

/// <summary>
/// Every label of every screen, in each of the five languages, measured with the shipped font's own advances: its
/// text at the size it is drawn fits its rectangle and keeps a margin from the edges of the box it sits on (a button,
/// a band, a card). A long translation that filled a button edge to edge fails here.
/// </summary>
public sealed class LabelFitTests
{
    /// <summary>Canvas units a label's text keeps from each side of the box it sits on.</summary>
    private const float Margin = 8f;

    /// <summary>The smallest size a label may shrink to and still be read on a phone.</summary>
    private const float SmallestSize = 14f;

    public static TheoryData<LanguageType> Languages => new(Enum.GetValues<LanguageType>());

    // Every message the game shows in its dialogs, with the button names it gives them; formats get a number.
    private static readonly (string Title, string Message, string? Yes, string? No, bool Advert)[] s_Dialogs =
    [
        ("OUTGAME_STAGEEDIT_DELETE_TITLE", "OUTGAME_STAGEEDIT_DELETE_MESSAGE", null, null, false),
        ("STAGEEDIT_LEAVE_TITLE", "STAGEEDIT_LEAVE_MESSAGE", "STAGEEDIT_LEAVE_BUTTON_YES", "STAGEEDIT_LEAVE_BUTTON_NO", false),
        ("OUTGAME_STAGEEDIT_CODE_TITLE", "OUTGAME_STAGEEDIT_CODE_MESSAGE", "BUTTON_OK", string.Empty, false),
        ("OUTGAME_STAGEEDIT_CONFIRM_TITLE", "OUTGAME_STAGEEDIT_CONFIRM_FORMAT", null, null, false),
        ("OUTGAME_STAGEEDIT_SEND_FAILED_TITLE", "OUTGAME_STAGEEDIT_SEND_FAILED_MESSAGE", "BUTTON_OK", string.Empty, false),
        ("OUTGAME_STAGEEDIT_NO_TITLE_TITLE", "OUTGAME_STAGEEDIT_NO_TITLE_MESSAGE", "BUTTON_OK", string.Empty, false),
        ("OUTGAME_STAGEEDIT_DAMAGED_TITLE", "OUTGAME_STAGEEDIT_DAMAGED_MESSAGE", "BUTTON_OK", string.Empty, false),
        ("OUTGAME_USERNAME_UNSUPPORTED_TITLE", "OUTGAME_USERNAME_UNSUPPORTED_MESSAGE", "BUTTON_OK", string.Empty, false),
        ("OUTGAME_USERCREATE_TITLE", "OUTGAME_USERNAME_BLANK_MESSAGE", "BUTTON_OK", string.Empty, false),
        ("OUTGAME_STAGECODE_ERROR_TITLE", "OUTGAME_STAGECODE_ERROR_TITLE", "BUTTON_OK", string.Empty, false),
        ("LINK_OPEN_FAILED_TITLE", "LINK_OPEN_FAILED_FORMAT", "BUTTON_OK", string.Empty, false),
        ("NO_AD_TITLE", "NO_AD_MESSAGE", "BUTTON_OK", string.Empty, false),
        ("REVIEW_TITLE", "REVIEW_MESSAGE", null, null, false),
        ("INGAME_SKIP_TITLE", "INGAME_SKIP_MESSAGE_FORMAT", "INGAME_SKIP_BUTTON_YES", "AD_BUTTON_NO_WATCH", true),
        ("INGAME_HINT_TITLE", "INGAME_HINT_MESSAGE", "INGAME_HINT_BUTTON_YES", "AD_BUTTON_NO_WATCH", true),
        ("NEW_CHARACTER_GET_TITLE", "NEW_CHARACTER_GET_MESSAGE", "NEW_CHARACTER_GET_BUTTON_YES", "AD_BUTTON_NO_WATCH", true),
        ("OUTGAME_STAGEEDIT_EXTENSION_TITLE", "OUTGAME_STAGEEDIT_EXTENSION_MESSAGE", "OUTGAME_STAGEEDIT_EXTENSION_BUTTON_YES", "AD_BUTTON_NO_WATCH", true),
    ];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_every_screen_fits_its_box_with_a_margin(LanguageType language)
    {
        using var world = new GameWorld(testStages: false);
        world.Start();
        world.User.SaveLanguage(language);
        world.User.SaveClearStage(12);
        Game.OutGame!.EventCall.Broadcast(UIMenuLanguage.Event.Changed);
        var font = ShippedFontMetrics.Load();
        var misfits = new List<string>();
        var measured = 0;

        void Measure(string screen, GameObject root)
        {
            foreach (var text in root.GetComponentsInChildren<Text>(true))
            {
                text.Font = font;
            }

            world.Host.Step(3);
            foreach (var text in root.GetComponentsInChildren<Text>(true))
            {
                if (Misfit(text) is { } why)
                {
                    misfits.Add(screen + " / " + PathOf(text, root) + " \"" + text.Value.Replace("\n", "\\n", StringComparison.Ordinal) + "\": " + why);
                }
                else if (text.GameObject.ActiveInHierarchy && text.Value.Trim().Length > 0)
                {
                    measured++;
                }
            }
        }

        void Open(string screen, string path, object param)
        {
            var entry = (Tessel.UI.StackEntry)world.OutGameStack.Push(path, param);
            world.Host.Await(entry.Task);
            world.Settle();
            var top = world.OutGameStack.GetActive<Tessel.UI.IControl>().Last();
            Measure(screen, ((Component)top).GameObject);
            world.OutGameStack.Pop();
            world.Settle();
        }

        Measure("main screen", GameQuery.Single<UIOutGame>().GameObject);
        Open("stage list", UIStageSelect.AssetPath, new UIStageSelect.Param());
        Open("published stages", UIEveryoneStageSelect.AssetPath, new UIEveryoneStageSelect.Param());
        Open("play a code", UIEveryoneStageCode.AssetPath, new UIEveryoneStageCode.Param());
        Open("edit list", OutGameScreens.StageEditSelectPath, new UIStageEditSelect.Param());
        Open("submission", UIStageEditApplyDialog.AssetPath, new UIStageEditApplyDialog.Param(1));
        Open("menu", UIMenu.AssetPath, new UIMenu.Param());
        Open("options", UIMenuOption.AssetPath, new UIMenuOption.Param());
        Open("languages", UIMenuLanguage.AssetPath, new UIMenuLanguage.Param());
        Open("new profile", UIUserCreate.AssetPath, new UIUserCreate.Param());
        world.User.SaveUserName("Tester");
        Open("profile", UIUserInfo.AssetPath, new UIUserInfo.Param());
        Open("characters", UICharacterSelect.AssetPath, new UICharacterSelect.Param());
        Open("new friend", UICharacterResult.AssetPath, new UICharacterResult.Param(2, null));

        var system = Game.SystemUI!.Stack;
        foreach (var (title, message, yes, no, advert) in s_Dialogs)
        {
            var words = string.Format(CultureInfo.InvariantCulture, TextMasterData.Get(message), 12, "https://example.com/");
            string? Name(string? key) => key is null ? null : key.Length == 0 ? string.Empty : TextMasterData.Get(key);
            if (advert)
            {
                UIAdDialog.Open(TextMasterData.Get(title), words, static () => { }, static () => { }, Name(yes), Name(no));
            }
            else
            {
                UIDialog.OpenYesNoDialog(TextMasterData.Get(title), words, static () => { }, no == string.Empty ? null : static () => { }, Name(yes), Name(no));
            }

            world.Settle();
            var dialog = system.GetActive<Tessel.UI.IControl>().Last();
            Measure(title, ((Component)dialog).GameObject);
            system.Pop();
            world.Settle();
        }

        // The in-game screens: stage 1 from the main screen, its result and the new friend it can bring.
        world.Tap(GameQuery.Single<UIOutGame>().StartButton!);
        world.WaitForInGame();
        world.Settle();
        var inGame = Game.InGame!.UI!.Stack;
        Measure("in-game", inGame.GetActive<UIInGame>().Single().GameObject);
        world.Host.Await(((Tessel.UI.StackEntry)inGame.Push(UIInGameResult.AssetPath, new UIInGameResult.Param(5, true, true, false))).Task);
        world.Settle();
        Measure("result", inGame.GetActive<UIInGameResult>().Single().GameObject);

        // The rest as their templates build them (the editor's screens, the strip's items, the bubbles): each label
        // its layout fills from the text table.
        var canvas = inGame.Transform;
        foreach (var path in GameTemplates.TemplatePaths.Where(p => p.StartsWith("UI/", StringComparison.Ordinal)))
        {
            var go = EngineObject.Instantiate(Resources.LoadRequired<Template>(path), canvas, worldPositionStays: false);
            go.RectTransform?.Stretch();
            Measure(path, go);
            EngineObject.DestroyImmediate(go);
        }

        Assert.True(measured > 100, "only " + measured + " labels were measured");
        Assert.True(misfits.Count == 0, language + ": " + misfits.Count + " labels do not fit:\n" + string.Join("\n", misfits));
    }

    // Why the label does not fit, or null when it does (or is not shown).
    private static string? Misfit(Text text)
    {
        if (!text.GameObject.ActiveInHierarchy || text.Value.Trim().Length == 0 || text is RichText || text.FittedSize <= 0f)
        {
            return null;
        }

        var rect = text.RectTransform.Rect;
        var font = text.Font!;
        var size = text.FittedSize;
        var width = Lines(text.Value, font, size, text.Wrap ? rect.Width : float.PositiveInfinity).Select(l => font.MeasureWidth(l, size)).Max();
        if (width > rect.Width + 0.5f)
        {
            return "is " + width.ToString("F0", CultureInfo.InvariantCulture) + " wide in a box of " + rect.Width.ToString("F0", CultureInfo.InvariantCulture);
        }

        if (size < SmallestSize && text.FontSize >= SmallestSize)
        {
            return "shrinks to " + size.ToString("F0", CultureInfo.InvariantCulture) + " (from " + text.FontSize.ToString("F0", CultureInfo.InvariantCulture) + ")";
        }

        // Where the text runs, in world units, by its alignment; then against the box it sits on.
        var world = text.RectTransform.WorldRect;
        var scale = rect.Width > 0f ? world.Width / rect.Width : 1f;
        var left = ((int)text.Alignment % 3) switch
        {
            0 => world.XMin,
            1 => world.Center.X - (width * scale * 0.5f),
            _ => world.XMax - (width * scale),
        };
        var right = left + (width * scale);
        if (text.Transform.Parent?.GameObject.RectTransform is { } parent && parent.Rect.Width > 0f)
        {
            var box = parent.WorldRect;
            var room = MathF.Min(left - box.XMin, box.XMax - right) / scale;
            if (room < Margin)
            {
                return "keeps " + room.ToString("F1", CultureInfo.InvariantCulture) + " from the edge of its " + parent.GameObject.Name + " (" + box.Width.ToString("F0", CultureInfo.InvariantCulture) + " wide)";
            }
        }

        return null;
    }

    // The lines a label lays out, broken as the label breaks them: between words, and between any two characters of
    // Chinese and Japanese; a word longer than the width stays whole (and then does not fit).
    private static IEnumerable<string> Lines(string value, Engine.Font font, float size, float width)
    {
        foreach (var paragraph in value.Split('\n'))
        {
            var tokens = new List<string>();
            var word = new System.Text.StringBuilder();
            foreach (var c in paragraph)
            {
                word.Append(c);
                if (c == ' ' || c >= 0x2E80)
                {
                    tokens.Add(word.ToString());
                    word.Clear();
                }
            }

            tokens.Add(word.ToString());
            var line = string.Empty;
            foreach (var token in tokens)
            {
                if (line.Length > 0 && font.MeasureWidth((line + token).TrimEnd(), size) > width)
                {
                    yield return line.TrimEnd();
                    line = token.TrimStart();
                }
                else
                {
                    line += token;
                }
            }

            yield return line.TrimEnd();
        }
    }

    private static string PathOf(Component c, GameObject root)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null && t != root.Transform; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
