using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Facts about the machine, and the running game's identity and per-user folders.</summary>
public static class Platform
{
    private static readonly RuntimeLocal<Settings> s_Settings = new(static () => new Settings(), carriesIntoRuntime: true);

    /// <summary>Who the game is; the program sets it at start-up, before it starts its runtime.</summary>
    public static GameIdentity Identity
    {
        get => s_Settings.Value.Identity;
        set => s_Settings.Value.Identity = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The per-user writable folder: the override, else the identity's environment variable, else the platform's
    /// data folder with the identity's folder name ($XDG_DATA_HOME/NAME or ~/.local/share/NAME, %APPDATA%\NAME,
    /// ~/Library/Application Support/NAME). A game that names no folder and was given none has no data folder, so
    /// a tool or test can never write into a player's folder by accident.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var settings = s_Settings.Value;
            if (settings.DataPath is null)
            {
                var path = ResolveDataPath(settings.Identity);
                Directory.CreateDirectory(path);
                settings.DataPath = path;
            }

            return settings.DataPath;
        }
    }

    /// <summary>Points the data folder elsewhere (the --data-dir option, tests). Null returns to the default.</summary>
    public static void SetPersistentDataPath(string? path)
    {
        var full = path is null ? null : Path.GetFullPath(path);
        if (full is not null)
        {
            Directory.CreateDirectory(full);
        }

        s_Settings.Value.DataPath = full;
    }

    private static string ResolveDataPath(GameIdentity identity)
    {
        var env = identity.DataDirVariable is { } variable ? Environment.GetEnvironmentVariable(variable) : null;
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        var folder = identity.DataFolderName ?? throw new InvalidOperationException(
            identity.Name + " has no data folder: its identity names none and none was set");
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folder);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", folder);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(root, folder);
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
        get => s_Settings.Value.LanguageOverride ?? FromCulture(CultureInfo.CurrentUICulture);
        set => s_Settings.Value.LanguageOverride = value;
    }

    public static void ClearLanguageOverride() => s_Settings.Value.LanguageOverride = null;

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
    public static void SetUrlOpener(Func<string, bool>? opener) => s_Settings.Value.UrlOpener = opener;

    /// <summary>
    /// Opens a web address or mail link with the desktop's default handler. The URL is passed as one argument to the
    /// opener program, never through a shell, and only web and mail schemes are accepted.
    /// </summary>
    public static bool OpenUrl(string url) => OpenUrl(url, null);

    /// <summary>
    /// Like <see cref="OpenUrl(string)"/>. The opener program may start and then find nothing to open the address
    /// with (no browser, no mail program): it ends with a failure code later, and <paramref name="failedLater"/> is
    /// then called on the frame loop of the game that asked.
    /// </summary>
    public static bool OpenUrl(string url, Action? failedLater)
    {
        if (!IsOpenableUrl(url))
        {
            Debug.LogWarning("OpenUrl refused: " + url);
            return false;
        }

        var settings = s_Settings.Value;
        if (settings.UrlOpener is { } opener)
        {
            return opener(url);
        }

        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (settings.OpenerProgram is { } program)
            {
                psi.FileName = program;
            }
            else if (OperatingSystem.IsWindows())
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
            var p = Process.Start(psi);
            if (p is null)
            {
                return false;
            }

            WatchOpener(p, url, failedLater);
            return true;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            Debug.LogWarning("OpenUrl failed for " + url + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>Stands in another opener program for the desktop's (tests give one that fails); null goes back.</summary>
    internal static void SetOpenerProgram(string? program) => s_Settings.Value.OpenerProgram = program;

    // The opener hands the address on and ends; a failure code means nothing took it. Told on the asking game's
    // loop, never on the thread that saw the process end.
    private static void WatchOpener(Process process, string url, Action? failedLater)
    {
        var loop = EngineRuntime.CurrentOrNull?.Sync;
        if (failedLater is null || loop is null)
        {
            process.Dispose();
            return;
        }

        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            int code;
            try
            {
                code = process.ExitCode;
            }
            catch (InvalidOperationException)
            {
                code = 0;
            }
            finally
            {
                process.Dispose();
            }

            if (code != 0)
            {
                loop.Post(
                    static state =>
                    {
                        var (address, code, then) = ((string, int, Action))state!;
                        Debug.LogWarning("OpenUrl: the opener found nothing to open " + address + " (exit code " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
                        then();
                    },
                    (url, code, failedLater));
            }
        };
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

    /// <summary>One game's platform settings.</summary>
    private sealed class Settings
    {
        public GameIdentity Identity = GameIdentity.Unnamed;
        public string? DataPath;
        public SystemLanguage? LanguageOverride;
        public Func<string, bool>? UrlOpener;
        public string? OpenerProgram;
    }
}

/// <summary>Wall-clock time for stamps and records; never for simulation timing.</summary>
public static class Clock
{
    private static readonly RuntimeLocal<StrongBox<Func<DateTime>?>> s_Override = new(static () => new StrongBox<Func<DateTime>?>(), carriesIntoRuntime: true);

#pragma warning disable RS0030 // The one sanctioned reader of the wall clock.
    public static DateTime UtcNow => s_Override.Value.Value?.Invoke() ?? DateTime.UtcNow;

    public static DateTime Now => s_Override.Value.Value?.Invoke().ToLocalTime() ?? DateTime.Now;
#pragma warning restore RS0030

    /// <summary>Stands in a clock of the caller's for the running game (records and stamps in tests).</summary>
    public static void SetOverride(Func<DateTime>? now) => s_Override.Value.Value = now;
}
