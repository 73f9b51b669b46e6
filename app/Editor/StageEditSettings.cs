using System.Text.Json;
using Engine;

namespace App.Editor;

/// <summary>
/// The help site the edit-stage list opens its how-to page on: "SiteHost" in the game's settings asset, or the
/// environment variable over it, so a build can point at another site without a rebuild; without either, the maker's
/// site of the web settings.
/// </summary>
public static class StageEditSettings
{
    public const string AssetPath = "Settings/NetworkSettings";
    public const string SiteHostKey = "SiteHost";
    public const string SiteHostVariable = "PLINKORA_SITE_HOST";

    private static Uri? s_Override;

    /// <summary>
    /// The site's base address: the one set here, else the maker's site that the menu's pages are on. Never the form
    /// receiver's host, which serves no pages.
    /// </summary>
    public static Uri? SiteBase =>
        s_Override
        ?? Read(Resources.Exists(AssetPath) ? Resources.Load<TextAsset>(AssetPath)?.Text : null, Environment.GetEnvironmentVariable(SiteHostVariable))
        ?? (Uri.TryCreate(MenuUtility.SiteUrl + "/", UriKind.Absolute, out var site) ? site : null);

    /// <summary>Replaces the configured site (tests point it at a site of their own); null goes back to the settings.</summary>
    public static void Use(Uri? site) => s_Override = site;

    /// <summary>The site from the settings text, the environment value taking precedence when it is set.</summary>
    public static Uri? Read(string? settingsJson, string? environmentValue)
    {
        var text = string.IsNullOrWhiteSpace(environmentValue) ? FromAsset(settingsJson) : environmentValue;
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            return uri;
        }

        Debug.LogError("[StageEditSettings] \"" + text + "\" is not a web address; the help page cannot be opened.");
        return null;
    }

    private static string? FromAsset(string? json)
    {
        if (json is null)
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(SiteHostKey, out var value)
                && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (JsonException ex)
        {
            Debug.LogError("[StageEditSettings] The settings asset \"" + AssetPath + "\" is not readable: " + ex.Message);
            return null;
        }
    }
}
