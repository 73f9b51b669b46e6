using Engine.UI;

namespace App.Profile;

/// <summary>
/// The name entry that makes the player's profile: 2 to 10 UTF-16 code units once blanks around it are trimmed, only
/// characters the font draws, then the caller goes on.
/// </summary>
public sealed partial class UIUserCreate : AppUI<UIUserCreate.Param>
{
    public const string AssetPath = "UI/OutGame/UIUserCreate";
    public const int MinNameLength = 2;
    public const int MaxNameLength = 10;

    private InputField? m_UserName;
    private Button? m_SaveButton;
    private Button? m_BackButton;
    private Param? m_Param;

    public InputField? UserName { get => m_UserName; set => m_UserName = value; }

    public Button? SaveButton { get => m_SaveButton; set => m_SaveButton = value; }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    // The code points the shipped font is loaded with, read once per game from its list beside the font.
    [ThreadStatic]
    private static (string Root, HashSet<int>? Set)? s_Drawable;

    private bool m_IsTellingUndrawable;

    /// <summary>
    /// Whether a name may be saved: blank space around it does not count, a name of blanks alone is none, and the
    /// length of what is left is counted as the text is stored, in UTF-16 code units.
    /// </summary>
    public static bool IsValidName(string? name) =>
        name is not null && name.Trim() is { Length: >= MinNameLength and <= MaxNameLength } trimmed && CanDraw(trimmed);

    /// <summary>Whether the shipped font has every character of the text, so it is never drawn as "?".</summary>
    public static bool CanDraw(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var drawable = DrawableCodePoints();
        if (drawable is null)
        {
            return true;
        }

        foreach (var rune in text.EnumerateRunes())
        {
            if (!drawable.Contains(rune.Value))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The text without the characters the shipped font cannot draw (emoji, rare scripts, controls).</summary>
    public static string KeepDrawable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (CanDraw(text))
        {
            return text;
        }

        var drawable = DrawableCodePoints()!;
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (drawable.Contains(rune.Value))
            {
                kept.Append(rune.ToString());
            }
        }

        return kept.ToString();
    }

    /// <summary>
    /// Refuses at entry what the font cannot draw: such characters are taken out of the field at once and the player
    /// is told why, once while the message is open. True when something was taken out.
    /// </summary>
    internal static bool RefuseUndrawable(InputField? field, ref bool telling, Action onTold)
    {
        if (field is null || CanDraw(field.Text))
        {
            return false;
        }

        field.SetTextWithoutNotify(KeepDrawable(field.Text));
        if (!telling && Game.SystemUI is not null)
        {
            telling = true;
            UIDialog.OpenYesDialog(TextMasterData.Get("OUTGAME_USERNAME_UNSUPPORTED_TITLE"), TextMasterData.Get("OUTGAME_USERNAME_UNSUPPORTED_MESSAGE"), onTold, TextMasterData.Get("BUTTON_OK"));
        }

        return true;
    }

    private static HashSet<int>? DrawableCodePoints()
    {
        var root = Engine.Resources.ContentRoot;
        if (s_Drawable is { } known && string.Equals(known.Root, root, StringComparison.Ordinal))
        {
            return known.Set;
        }

        HashSet<int>? set = null;
        if (Engine.Resources.Exists(Fonts.CodePointsPath) && Engine.Resources.Load<Engine.TextAsset>(Fonts.CodePointsPath)?.Text is { } list)
        {
            set = [];
            foreach (var line in list.Split('\n'))
            {
                if (int.TryParse(line.Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var cp))
                {
                    set.Add(cp);
                }
            }
        }

        s_Drawable = (root, set);
        return set;
    }

    public void OnClickSave()
    {
        var name = (m_UserName?.Text ?? string.Empty).Trim();
        if (!IsValidName(name))
        {
            return;
        }

        // One profile per tap: a second click while the panel closes must not make a second id.
        m_SaveButton?.OnClick.RemoveListener(OnClickSave);
        DataAccess.User?.CreateUser(name);
        Close();
        m_Param?.OnCreate?.Invoke();
    }

    public void OnClickBack()
    {
        Close();
        m_Param?.OnBack?.Invoke();
    }

    protected override void Awake()
    {
        m_SaveButton?.OnClick.AddListener(OnClickSave);
        m_BackButton?.OnClick.AddListener(OnClickBack);
        m_UserName?.OnValueChanged.AddListener(OnValueChanged);
        if (m_SaveButton is not null)
        {
            m_SaveButton.Interactable = false;
        }
    }

    protected override Task OnCreated(Param? prm)
    {
        m_Param = prm;
        return base.OnCreated(prm);
    }

    protected override void Update()
    {
        if (PlayerScreens.IsEscapeFor(this) && !(m_UserName?.IsFocused ?? false))
        {
            OnClickBack();
        }
    }

    private void OnValueChanged(string text)
    {
        if (RefuseUndrawable(m_UserName, ref m_IsTellingUndrawable, () => m_IsTellingUndrawable = false))
        {
            text = m_UserName!.Text;
        }

        if (m_SaveButton is not null)
        {
            m_SaveButton.Interactable = IsValidName(text);
        }
    }

    /// <summary>What to do once the profile is made, and when the player backs out.</summary>
    public new sealed class Param
    {
        public Action? OnCreate { get; set; }

        public Action? OnBack { get; set; }
    }
}
