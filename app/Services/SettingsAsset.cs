using System.Text.Json;
using Engine;

namespace App.Services;

/// <summary>
/// The one reader of the game's settings assets ("Settings/NetworkSettings", "Settings/WebSettings"): a flat JSON
/// object of texts and numbers, and one rule for overriding any value, an environment variable that is set wins over
/// the asset. Each settings type decides which values it accepts; this class only reads and picks.
/// </summary>
public sealed class SettingsAsset
{
    private static readonly JsonDocumentOptions s_Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, string> m_Values;

    private SettingsAsset(Dictionary<string, string> values, string? problem)
    {
        m_Values = values;
        Problem = problem;
    }

    /// <summary>Why the asset could not be read (missing, not JSON, not an object, a value of another type); null when it was.</summary>
    public string? Problem { get; }

    /// <summary>Reads the asset at <paramref name="path"/> of the running game's content; a missing one is a problem, not a failure.</summary>
    public static SettingsAsset Load(string path) =>
        Parse(Resources.Exists(path) ? Resources.Load<TextAsset>(path)?.Text : null);

    /// <summary>Reads a settings text; whatever is wrong with it is kept in <see cref="Problem"/> and no value is taken from it.</summary>
    public static SettingsAsset Parse(string? json)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (json is null)
        {
            return new SettingsAsset(values, "there is no settings asset");
        }

        try
        {
            using var document = JsonDocument.Parse(json, s_Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return new SettingsAsset([], "the document is not an object");
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[member.Name] = member.Value.GetString()!;
                        break;
                    case JsonValueKind.Number:
                        values[member.Name] = member.Value.GetRawText();
                        break;
                    default:
                        return new SettingsAsset([], "\"" + member.Name + "\" is neither a text nor a number");
                }
            }
        }
        catch (JsonException ex)
        {
            return new SettingsAsset([], ex.Message);
        }

        return new SettingsAsset(values, null);
    }

    /// <summary>The asset's value of <paramref name="key"/>, or null.</summary>
    public string? Get(string key) => m_Values.TryGetValue(key, out var value) ? value : null;

    /// <summary>
    /// The override rule of every setting: the environment's value of <paramref name="variable"/>, trimmed, when it is
    /// set and <paramref name="accept"/> takes it, else the asset's value of <paramref name="key"/> when it takes that,
    /// else null. A refused value is logged under <paramref name="tag"/> and passed over, so a misconfigured build still
    /// starts on what is usable.
    /// </summary>
    public string? Pick(string key, string variable, Func<string, string?> environment, Func<string, bool> accept, string tag)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(accept);
        return Accept(environment(variable), variable, accept, tag) ?? Accept(Get(key), key, accept, tag);
    }

    /// <summary>The environment's value of <paramref name="variable"/> when it is set and <paramref name="accept"/> takes it.</summary>
    public static string? FromEnvironment(string variable, Func<string, string?> environment, Func<string, bool> accept, string tag)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return Accept(environment(variable), variable, accept, tag);
    }

    private static string? Accept(string? value, string name, Func<string, bool> accept, string tag)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        value = value.Trim();
        if (accept(value))
        {
            return value;
        }

        Debug.LogError(tag + name + " is refused: '" + value + "'; it is ignored.");
        return null;
    }
}
