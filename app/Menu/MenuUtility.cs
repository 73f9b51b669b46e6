using System.Globalization;
using Engine;

namespace App.Menu;

/// <summary>
/// The menu's ways out of the game: the support mail, the privacy-policy and links pages in the player's language,
/// and the store page. Every address goes to the platform's opener whole, as one argument; one that nothing opens is
/// shown to the player and copied to the clipboard.
/// </summary>
public static class MenuUtility
{
    public const string MailUrlFormat = "mailto:{0}?subject={1}&body={2}";

    /// <summary>The settings asset with the maker's site and the support mail address.</summary>
    public const string SettingsPath = "Settings/WebSettings";

    /// <summary>Environment variables that point a build at another site or mailbox without editing the asset.</summary>
    public const string SiteUrlVariable = "PLINKORA_SITE_URL";
    public const string SupportMailVariable = "PLINKORA_SUPPORT_MAIL";
    public const string StorePageVariable = "PLINKORA_STORE_PAGE";
    public const string HelpSiteVariable = "PLINKORA_SITE_HOST";

    /// <summary>The web settings' key of the editor's help site, when it is not the maker's site.</summary>
    public const string HelpSiteKey = "SiteHost";

    private const string PrivacyPolicyPath = "/{0}/plinkora/privacy-policy/";
    private const string RecommendedGamePath = "/{0}/links/";

    // Read once per game; the asset is part of the build and does not change while the game runs.
    private static readonly RuntimeLocal<SettingsSlot> s_Settings = new(static () => new SettingsSlot());

    /// <summary>The support mail address.</summary>
    public static string SupportMailAddress => Current.SupportMailAddress;

    /// <summary>The base address of the maker's static web pages, without a final slash.</summary>
    public static string SiteUrl => Current.SiteUrl;

    public static string PrivacyPolicyUrlFormat => SiteUrl + PrivacyPolicyPath;

    public static string RecommendedGameUrlFormat => SiteUrl + RecommendedGamePath;

    private static Settings Current
    {
        get
        {
            var slot = s_Settings.Value;
            return slot.Read ??= Settings.Load();
        }
    }

    /// <summary>Forgets the read settings, so the next use reads the asset and the environment again.</summary>
    public static void ReloadSettings() => s_Settings.Value.Read = null;

    /// <summary>Gives the running game these settings instead of its asset's (tests point it at sites of their own).</summary>
    internal static void UseSettings(Settings settings) => s_Settings.Value.Read = settings;

    /// <summary>
    /// The site of the editor's how-to pages: its own when the settings give one, else the maker's site that the menu's
    /// pages are on. Never the form receiver's host, which serves no pages.
    /// </summary>
    public static Uri HelpSiteBase => Current.HelpSite ?? new Uri(SiteUrl + "/");

    /// <summary>
    /// The web page of the game's listing in the store: a desktop has no store application to take the phone's
    /// "market:" link, but every browser opens this.
    /// </summary>
    public static string StorePageUrl => Current.StorePageUrl;

    public static void OpenMailer() => OpenLink(CreateMailUrl(), SupportMailAddress);

    public static void OpenPrivacyPolicy() => OpenLink(LanguagePage(PrivacyPolicyUrlFormat));

    public static void OpenRecommendedGame() => OpenLink(LanguagePage(RecommendedGameUrlFormat));

    public static void OpenReview() => ReviewUtility.OpenUrl();

    /// <summary>
    /// Opens the address; when nothing on the machine opens it (no browser, no mail program), now or once the opener
    /// has given up, the player is shown <paramref name="shown"/> (the address itself unless given), and it is put on
    /// the clipboard to paste where they like.
    /// </summary>
    public static bool OpenLink(string url, string? shown = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        var told = shown ?? url;
        if (Platform.OpenUrl(url, () => TellNotOpened(told)))
        {
            return true;
        }

        TellNotOpened(told);
        return false;
    }

    /// <summary>Says that an address could not be opened, with the address, and copies it to the clipboard.</summary>
    internal static void TellNotOpened(string address)
    {
        Input.SetClipboardText(address);
        if (Game.SystemUI is null)
        {
            Debug.LogWarning("[MenuUtility] Nothing could open " + address + "; it was copied to the clipboard.");
            return;
        }

        UIDialog.OpenYesDialog(
            TextMasterData.Get("LINK_OPEN_FAILED_TITLE"),
            string.Format(CultureInfo.InvariantCulture, TextMasterData.Get("LINK_OPEN_FAILED_FORMAT"), address),
            static () => { },
            TextMasterData.Get("BUTTON_OK"));
    }

    /// <summary>The mail link: subject and body are each escaped as URI data, so a line break travels as "%0A".</summary>
    public static string CreateMailUrl()
    {
        var appName = TextMasterData.Get("APP_NAME");
        var subject = string.Format(CultureInfo.InvariantCulture, TextMasterData.Get("OUTGAME_CONTACT_SUBJECT_FORMAT"), appName);
        var body = string.Format(
            CultureInfo.InvariantCulture,
            TextMasterData.Get("OUTGAME_CONTACT_BODY_FORMAT"),
            appName,
            Platform.AppVersion,
            Platform.DeviceModel,
            Platform.OperatingSystemName,
            Platform.SystemLanguage.ToString());
        return string.Format(CultureInfo.InvariantCulture, MailUrlFormat, SupportMailAddress, Uri.EscapeDataString(subject), Uri.EscapeDataString(body));
    }

    /// <summary>The page in Japanese for Japanese players and in English for everyone else.</summary>
    public static string LanguagePage(string format)
    {
        var code = DataAccess.CurrentLanguage == LanguageType.Japanese ? "jp" : "en";
        return string.Format(CultureInfo.InvariantCulture, format, code);
    }

    /// <summary>The two addresses, from the asset and then the environment over it.</summary>
    internal sealed class Settings
    {
        // Nothing leaves the machine when the build carries no usable settings: the links fail in the log instead.
        private const string FallbackSite = "https://localhost";
        private const string FallbackMail = "support@localhost";

        private const string Tag = "[WebSettings] ";

        private Settings(string siteUrl, string supportMailAddress, string storePageUrl, Uri? helpSite)
        {
            SiteUrl = siteUrl;
            SupportMailAddress = supportMailAddress;
            StorePageUrl = storePageUrl;
            HelpSite = helpSite;
        }

        public string SiteUrl { get; }

        public string SupportMailAddress { get; }

        public string StorePageUrl { get; }

        /// <summary>The site of the editor's how-to pages when it has one of its own (<c>SiteHost</c>); null when it has none.</summary>
        public Uri? HelpSite { get; }

        public static Settings Load() =>
            Load(Resources.Exists(SettingsPath) ? Resources.Load<TextAsset>(SettingsPath)?.Text : null, Environment.GetEnvironmentVariable);

        /// <summary>A missing or broken asset, or a bad value, is logged and leaves the stand-in in its place.</summary>
        public static Settings Load(string? json, Func<string, string?> environment)
        {
            var asset = SettingsAsset.Parse(json);
            if (json is null)
            {
                Debug.LogWarning(Tag + "No settings asset at \"" + SettingsPath + "\".");
            }
            else if (asset.Problem is { } problem)
            {
                Debug.LogError(Tag + "The settings asset is refused: " + problem);
            }

            var site = asset.Pick("SiteUrl", SiteUrlVariable, environment, IsSite, Tag) ?? FallbackSite;
            var mail = asset.Pick("SupportMailAddress", SupportMailVariable, environment, IsMail, Tag) ?? FallbackMail;
            // Without a store page of its own the site's front page stands in: a link must lead somewhere that opens.
            var store = asset.Pick("StorePageUrl", StorePageVariable, environment, IsWebPage, Tag) ?? site.TrimEnd('/') + "/";
            var help = asset.Pick(HelpSiteKey, HelpSiteVariable, environment, IsSite, Tag);
            return new Settings(site.TrimEnd('/'), mail, store, help is null ? null : new Uri(help));
        }

        private static bool IsSite(string value) =>
            Uri.TryCreate(value, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            && uri.Query.Length == 0 && uri.Fragment.Length == 0;

        // A page may carry a query (a store listing names the game in one), never a fragment or another scheme.
        private static bool IsWebPage(string value) =>
            Uri.TryCreate(value, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            && uri.Fragment.Length == 0;

        // The address is put into a mail link as it stands, so it may not carry anything that changes the link.
        private static bool IsMail(string value)
        {
            var at = value.IndexOf('@', StringComparison.Ordinal);
            if (at <= 0 || at != value.LastIndexOf('@') || at == value.Length - 1)
            {
                return false;
            }

            foreach (var c in value)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or '+' or '@'))
                {
                    return false;
                }
            }

            return true;
        }
    }

    private sealed class SettingsSlot
    {
        public Settings? Read { get; set; }
    }
}
