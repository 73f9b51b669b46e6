using System.Globalization;
using Engine;
using Engine.UI;

namespace App.Published;

/// <summary>
/// Plays a stage a player shared as a code, without any server: the pasted code is checked and, when it holds a
/// stage the editor could have made, played once as a published stage that records nothing. A refused code gets a
/// message in the player's language and changes nothing.
/// </summary>
public sealed partial class UIEveryoneStageCode : AppUI<UIEveryoneStageCode.Param>
{
    public const string AssetPath = "UI/OutGame/UIEveryoneStageCode";

    /// <summary>The id of a one-off stage: no published row has it, and its clear is not recorded.</summary>
    public const int OneOffStageId = 0;

    private Button? m_PlayButton;
    private Button? m_BackButton;

    public InputField? CodeInput { get; set; }

    public Button? PasteButton { get; set; }

    public Button? PlayButton { get => m_PlayButton; set => m_PlayButton = value; }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    /// <summary>The message key that tells the player why a code was refused.</summary>
    public static string FaultKey(StageCodeFault fault) => fault switch
    {
        StageCodeFault.Empty => "OUTGAME_STAGECODE_ERROR_EMPTY",
        StageCodeFault.TooLong => "OUTGAME_STAGECODE_ERROR_TOO_LONG",
        StageCodeFault.NotACode => "OUTGAME_STAGECODE_ERROR_NOT_A_CODE",
        StageCodeFault.UnknownVersion => "OUTGAME_STAGECODE_ERROR_VERSION",
        StageCodeFault.Damaged => "OUTGAME_STAGECODE_ERROR_DAMAGED",
        _ => "OUTGAME_STAGECODE_ERROR_NOT_PLAYABLE",
    };

    /// <summary>A row for a decoded stage, played like a published one; its id marks it as one-off.</summary>
    public static EveryoneStageMasterData CreateOneOffRow(StageData stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var row = new EveryoneStageMasterData();
        row.UpdateData(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Id"] = OneOffStageId.ToString(CultureInfo.InvariantCulture),
            ["GroupId"] = "1",
            ["UserName"] = TextMasterData.Get("OUTGAME_STAGECODE_AUTHOR"),
            ["UserId"] = string.Empty,
            ["Title"] = TextMasterData.Get("OUTGAME_STAGECODE_STAGE_TITLE"),
            ["StageData"] = stage.ToJson(),
        });
        return row;
    }

    /// <summary>Checks the code in the field; plays it, or says why not and leaves everything as it was.</summary>
    public void OnClickPlay()
    {
        var code = CodeInput?.Text;
        if (!StageCode.TryDecode(code, out var stage, out var reason, out var fault) || stage is null)
        {
            Debug.Log("[StageCode] Refused (" + fault + "): " + reason);
            UIDialog.OpenYesDialog(TextMasterData.Get("OUTGAME_STAGECODE_ERROR_TITLE"), TextMasterData.Get(FaultKey(fault)), static () => { }, TextMasterData.Get("BUTTON_OK"));
            return;
        }

        m_PlayButton?.OnClick.RemoveListener(OnClickPlay);
        var row = CreateOneOffRow(stage);
        Close();
        Game.OutGame?.EventCall.Broadcast(UIEveryoneStageSelectItem.Event.Play, row);
    }

    /// <summary>Puts the clipboard's text in the field (the field's own paste works too).</summary>
    public void OnClickPaste()
    {
        if (CodeInput is not null && Input.GetClipboardText() is { } clip)
        {
            CodeInput.Text = clip.Trim();
        }
    }

    protected override void Awake()
    {
        m_PlayButton?.OnClick.AddListener(OnClickPlay);
        PasteButton?.OnClick.AddListener(OnClickPaste);
        m_BackButton?.OnClick.AddListener(Close);
        if (CodeInput is not null)
        {
            // One more than a code may have, so an over-long paste is refused as such instead of cut into a damaged one.
            CodeInput.CharacterLimit = StageCode.MaxCodeLength + 1;
        }
    }

    protected override void Update()
    {
        if (PlayerScreens.IsEscapeFor(this) && !(CodeInput?.IsFocused ?? false))
        {
            Close();
        }
    }

    /// <summary>The panel takes no parameters.</summary>
    public new sealed class Param
    {
    }
}
