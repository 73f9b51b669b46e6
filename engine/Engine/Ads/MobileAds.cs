using System.Runtime.CompilerServices;

namespace Engine.Ads;

/// <summary>
/// The advertising SDK's entry point. Call it from the game thread; every callback and event arrives there too,
/// from the frame loop, a frame or more after the call that caused it.
/// </summary>
public static class MobileAds
{
    /// <summary>The name of the one adapter the desktop stand-in reports.</summary>
    public const string DesktopAdapterName = "Engine.Ads.DesktopAdapter";

    private static readonly RuntimeLocal<StrongBox<AdSettings>> s_Settings = new(static () => new StrongBox<AdSettings>(new AdSettings()), carriesIntoRuntime: true);

    /// <summary>How loads and adverts behave in the running game; read when each load or show starts.</summary>
    public static AdSettings Settings
    {
        get => s_Settings.Value.Value!;
        set => s_Settings.Value.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True once initialisation has reported completion in the running engine.</summary>
    public static bool IsInitialized => AdsSystem.Existing?.IsInitialized ?? false;

    /// <summary>True while an interstitial or rewarded advert covers the screen.</summary>
    public static bool IsShowingFullScreenAd => AdsSystem.Existing?.Showing is not null;

    /// <summary>Starts the SDK; the callback gets every adapter's status once it is ready.</summary>
    public static void Initialize(Action<InitializationStatus>? onComplete) => AdsSystem.Current.Initialize(onComplete);

    public static void Initialize(Action? onComplete) =>
        AdsSystem.Current.Initialize(onComplete is null ? null : _ => onComplete());

    internal static InitializationStatus CreateStatus() => new(new Dictionary<string, AdapterStatus>(StringComparer.Ordinal)
    {
        [DesktopAdapterName] = new AdapterStatus(AdapterState.Ready, "Adverts are simulated on the desktop."),
    });
}
