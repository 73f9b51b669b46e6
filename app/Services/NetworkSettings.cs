using System.Globalization;
using Engine;

namespace App.Services;

/// <summary>
/// Where the game's network traffic goes: the hosted-form service with its two form ids, and the game server of the
/// API client. Read from the settings asset, each value overridable by an environment variable so an author can point
/// a build at another receiver without editing files.
/// </summary>
public sealed class NetworkSettings
{
    public const string AssetPath = "Settings/NetworkSettings";
    public const string FormHostVariable = "PLINKORA_FORM_HOST";
    public const string StageFormIdVariable = "PLINKORA_STAGE_FORM_ID";
    public const string SupportFormIdVariable = "PLINKORA_SUPPORT_FORM_ID";
    public const string FormTimeoutVariable = "PLINKORA_FORM_TIMEOUT";
    public const string ApiHostVariable = "PLINKORA_API_HOST";

    /// <summary>The usual default of HTTP clients; a form post has no limit of its own, only the transport's.</summary>
    public const float DefaultFormTimeoutSeconds = 100f;

    private const string Tag = "[NetworkSettings] ";

    public NetworkSettings(Uri formHost, string stageFormId, string supportFormId, Uri apiHost, float formTimeoutSeconds = DefaultFormTimeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(formHost);
        ArgumentNullException.ThrowIfNull(apiHost);
        FormHost = RequireHttpBase(formHost, "form host");
        ApiHost = RequireHttpBase(apiHost, "API host");
        StageFormId = RequireFormId(stageFormId);
        SupportFormId = RequireFormId(supportFormId);
        if (!(formTimeoutSeconds > 0f) || !float.IsFinite(formTimeoutSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(formTimeoutSeconds), formTimeoutSeconds, "A form time-out is a positive number of seconds");
        }

        FormTimeoutSeconds = formTimeoutSeconds;
    }

    /// <summary>Base address of the hosted-form service, ending with a slash.</summary>
    public Uri FormHost { get; }

    public string StageFormId { get; }

    public string SupportFormId { get; }

    /// <summary>How long a form post may wait for its answer before it fails; without it a silent receiver would keep the sender busy for ever.</summary>
    public float FormTimeoutSeconds { get; }

    /// <summary>Base address of the game server, ending with a slash.</summary>
    public Uri ApiHost { get; }

    public Uri StageFormUri => FormResponseUri(StageFormId);

    public Uri SupportFormUri => FormResponseUri(SupportFormId);

    /// <summary>The settings the game runs with: the asset, then the process's environment over it.</summary>
    public static NetworkSettings Load() =>
        Load(Resources.Exists(AssetPath) ? Resources.Load<TextAsset>(AssetPath)?.Text : null, Environment.GetEnvironmentVariable);

    /// <summary>
    /// Reads the settings text with the overrides over it. A missing or broken asset, or a bad override, is logged and
    /// an unroutable stand-in takes its place, so a misconfigured build still starts and its posts fail in the log.
    /// </summary>
    public static NetworkSettings Load(string? json, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var unconfigured = Unconfigured();
        if (json is null)
        {
            Debug.LogWarning(Tag + "No settings asset at \"" + AssetPath + "\"; network requests will fail.");
            return ApplyEnvironment(unconfigured, environment);
        }

        var asset = SettingsAsset.Parse(json);
        NetworkSettings fromAsset;
        try
        {
            if (asset.Problem is { } problem)
            {
                throw new FormatException(problem);
            }

            fromAsset = new NetworkSettings(
                ParseUri(Require(asset, "FormHost")),
                Require(asset, "StageFormId"),
                Require(asset, "SupportFormId"),
                ParseUri(Require(asset, "ApiHost")),
                asset.Get("FormTimeoutSeconds") is { } timeout ? ParseTimeout(timeout) : DefaultFormTimeoutSeconds);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException)
        {
            Debug.LogError(Tag + "The settings asset is refused (" + ex.Message + "); network requests will fail.");
            fromAsset = unconfigured;
        }

        return ApplyEnvironment(fromAsset, environment);
    }

    /// <summary>"{host}forms/d/{id}/formResponse", composed with the URI types; the id is one escaped path segment.</summary>
    public Uri FormResponseUri(string formId)
    {
        var id = RequireFormId(formId);
        return new Uri(FormHost, "forms/d/" + Uri.EscapeDataString(id) + "/formResponse");
    }

    private static NetworkSettings ApplyEnvironment(NetworkSettings baseline, Func<string, string?> environment)
    {
        var formHost = baseline.FormHost;
        var apiHost = baseline.ApiHost;
        var stage = baseline.StageFormId;
        var support = baseline.SupportFormId;
        var timeout = baseline.FormTimeoutSeconds;
        Override(environment, FormHostVariable, v => formHost = RequireHttpBase(ParseUri(v), "form host"));
        Override(environment, ApiHostVariable, v => apiHost = RequireHttpBase(ParseUri(v), "API host"));
        Override(environment, StageFormIdVariable, v => stage = RequireFormId(v));
        Override(environment, SupportFormIdVariable, v => support = RequireFormId(v));
        Override(environment, FormTimeoutVariable, v => timeout = ParseTimeout(v));
        return new NetworkSettings(formHost, stage, support, apiHost, timeout);
    }

    private static void Override(Func<string, string?> environment, string variable, Action<string> apply)
    {
        // The one override rule of every setting; a value the setting's own check refuses is logged there and ignored.
        if (SettingsAsset.FromEnvironment(variable, environment, v => Applies(apply, v), Tag) is { } value)
        {
            apply(value);
        }
    }

    private static bool Applies(Action<string> apply, string value)
    {
        try
        {
            apply(value);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Stands in when the asset cannot be used: the discard port on this machine refuses at once, so every post fails
    /// quickly in the log and nothing leaves the machine.
    /// </summary>
    private static NetworkSettings Unconfigured() =>
        new(new Uri("http://127.0.0.1:9/"), "unconfigured", "unconfigured", new Uri("http://127.0.0.1:9/"));

    private static string Require(SettingsAsset asset, string name) =>
        asset.Get(name) ?? throw new FormatException("\"" + name + "\" is missing");

    private static Uri ParseUri(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) ? uri : throw new FormatException("'" + text + "' is not an absolute address");

    private static float ParseTimeout(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0f && float.IsFinite(seconds)
            ? seconds
            : throw new FormatException("'" + text + "' is not a positive number of seconds");

    /// <summary>An http(s) base without query or fragment; a missing final slash is added so relative paths append.</summary>
    private static Uri RequireHttpBase(Uri uri, string what)
    {
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException("The " + what + " must be an http or https address: '" + uri + "'");
        }

        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            throw new ArgumentException("The " + what + " may not carry a query or fragment: '" + uri + "'");
        }

        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.GetLeftPart(UriPartial.Path) + "/");
    }

    /// <summary>Form ids are plain tokens: nothing that could climb out of its path segment or change the address.</summary>
    private static string RequireFormId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 200)
        {
            throw new ArgumentException("A form id is 1 to 200 characters");
        }

        foreach (var c in id)
        {
            if (c is not (>= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_'))
            {
                throw new ArgumentException("A form id holds only letters, digits, '-' and '_': '" + id + "'");
            }
        }

        return id;
    }
}
