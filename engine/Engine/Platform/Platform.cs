using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Facts about the machine and the per-user folders the game may write to.</summary>
public static class Platform
{
    /// <summary>Environment variable that moves the data folder (tests, portable installs).</summary>
    public const string DataDirVariable = "PLINKORA_DATA_DIR";

    private static string? s_PersistentDataPath;
    private static SystemLanguage? s_LanguageOverride;
    private static Func<string, bool>? s_UrlOpener;

    /// <summary>
    /// The per-user writable folder: the override, else $PLINKORA_DATA_DIR, else the platform's data folder
    /// ($XDG_DATA_HOME/plinkora, ~/.local/share/plinkora, %APPDATA%\plinkora, ~/Library/Application Support/plinkora).
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (s_PersistentDataPath is null)
            {
                s_PersistentDataPath = ResolveDataPath();
                Directory.CreateDirectory(s_PersistentDataPath);
            }

            return s_PersistentDataPath;
        }
    }

    /// <summary>Points the data folder elsewhere (the --data-dir option, tests). Null returns to the default.</summary>
    public static void SetPersistentDataPath(string? path)
    {
        s_PersistentDataPath = path is null ? null : Path.GetFullPath(path);
        if (s_PersistentDataPath is not null)
        {
            Directory.CreateDirectory(s_PersistentDataPath);
        }
    }

    private static string ResolveDataPath()
    {
        var env = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "plinkora");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "plinkora");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(root, "plinkora");
    }

    /// <summary>A short description of the machine, in the manner of a phone's model name.</summary>
    public static string DeviceModel
    {
        get
        {
            var arch = RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
            return string.Create(CultureInfo.InvariantCulture, $"Desktop {arch}");
        }
    }

    /// <summary>The operating system's own description, for example "Ubuntu 24.04.1 LTS".</summary>
    public static string OperatingSystemName => RuntimeInformation.OSDescription.Trim();

    /// <summary>The application's version from the entry assembly.</summary>
    public static string AppVersion
    {
        get
        {
            var asm = Assembly.GetEntryAssembly();
            var v = asm?.GetName().Version;
            return v is null ? "1.0.0" : string.Create(CultureInfo.InvariantCulture, $"{v.Major}.{v.Minor}.{v.Build}");
        }
    }

    /// <summary>The system language, from the user's UI culture; can be forced for tests and the --lang option.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => s_LanguageOverride ?? FromCulture(CultureInfo.CurrentUICulture);
        set => s_LanguageOverride = value;
    }

    public static void ClearLanguageOverride() => s_LanguageOverride = null;

    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.ChineseTraditional;
            }

            return name.Length == 2 ? SystemLanguage.Chinese : SystemLanguage.ChineseSimplified;
        }

        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ru" => SystemLanguage.Russian,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "ko" => SystemLanguage.Korean,
            "nl" => SystemLanguage.Dutch,
            "pl" => SystemLanguage.Polish,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "iv" => SystemLanguage.Unknown,
            _ => SystemLanguage.Other,
        };
    }

    /// <summary>Replaces the URL opener (tests record URLs instead of starting a browser).</summary>
    public static void SetUrlOpener(Func<string, bool>? opener) => s_UrlOpener = opener;

    /// <summary>
    /// Opens a web address or mail link with the desktop's default handler. The URL is passed as one argument to the
    /// opener program, never through a shell, and only web and mail schemes are accepted.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!IsOpenableUrl(url))
        {
            Debug.LogWarning("OpenUrl refused: " + url);
            return false;
        }

        if (s_UrlOpener is not null)
        {
            return s_UrlOpener(url);
        }

        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                psi.FileName = "rundll32";
                psi.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else if (OperatingSystem.IsMacOS())
            {
                psi.FileName = "open";
            }
            else
            {
                psi.FileName = "xdg-open";
            }

            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            Debug.LogWarning("OpenUrl failed for " + url + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>Only absolute http, https, mailto and market links leave the game.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return false;
        }

        return uri.Scheme is "http" or "https" or "mailto" or "market";
    }
}

/// <summary>Wall-clock time for stamps and records; never for simulation timing.</summary>
public static class Clock
{
    private static Func<DateTime>? s_Override;

#pragma warning disable RS0030 // The one sanctioned reader of the wall clock.
    public static DateTime UtcNow => s_Override?.Invoke() ?? DateTime.UtcNow;

    public static DateTime Now => s_Override?.Invoke().ToLocalTime() ?? DateTime.Now;
#pragma warning restore RS0030

    public static void SetOverride(Func<DateTime>? now) => s_Override = now;
}
