using System.Text.Json;
using Engine;
using Engine.Ads;

namespace App.Services;

/// <summary>
/// The application's advert settings, a content asset ("AdSetting.json"): the content policy, which kinds of
/// advert the game uses, their ad units and where the banner sits.
/// </summary>
public sealed class AdSetting
{
    public const string AssetPath = "AdSetting";

    private Policy m_Policy;

    private bool m_UseReward;

    private UnitSetting m_RewardUnit = new();

    private bool m_UseInterstitial;

    private UnitSetting m_InterstitialUnit = new();

    private bool m_UseBanner;

    private AdPosition m_BannerPosition = AdPosition.Bottom;

    private UnitSetting m_BannerUnit = new();

    /// <summary>Content policy of every advert request.</summary>
    public enum Policy
    {
        None = 0,
        Family = 1,
    }

    public Policy ContentPolicy => m_Policy;

    public bool UseReward => m_UseReward;

    public UnitSetting RewardUnit => m_RewardUnit;

    public bool UseInterstitial => m_UseInterstitial;

    public UnitSetting InterstitialUnit => m_InterstitialUnit;

    public bool UseBanner => m_UseBanner;

    public AdPosition BannerPosition => m_BannerPosition;

    public UnitSetting BannerUnit => m_BannerUnit;

    /// <summary>Reads the shipped asset.</summary>
    public static AdSetting Load() => FromJson(Resources.LoadRequired<TextAsset>(AssetPath).Text);

    /// <summary>Reads the settings; a missing field keeps its default, a malformed document fails with the reason.</summary>
    public static AdSetting FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        return new AdSetting
        {
            m_Policy = Enum.Parse<Policy>(Text(root, "m_Policy") ?? nameof(Policy.None)),
            m_UseReward = Flag(root, "m_UseReward"),
            m_RewardUnit = UnitSetting.From(root, "m_RewardUnit"),
            m_UseInterstitial = Flag(root, "m_UseInterstitial"),
            m_InterstitialUnit = UnitSetting.From(root, "m_InterstitialUnit"),
            m_UseBanner = Flag(root, "m_UseBanner"),
            m_BannerPosition = Enum.Parse<AdPosition>(Text(root, "m_BannerPosition") ?? nameof(AdPosition.Bottom)),
            m_BannerUnit = UnitSetting.From(root, "m_BannerUnit"),
        };
    }

    private static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() : null;

    private static bool Flag(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.GetBoolean();

    /// <summary>A request under the content policy: family content asks the network for general-audience adverts only.</summary>
    public AdRequest CreateAdRequest()
    {
        var builder = new AdRequest.Builder();
        if (m_Policy == Policy.Family)
        {
            builder.AddExtra("max_ad_content_rating", "G");
        }

        return builder.Build();
    }

    /// <summary>One ad unit on both stores, for testing and for production; the game uses the Android production unit.</summary>
    public sealed class UnitSetting
    {
        private string m_IosTestUnitId = string.Empty;

        private string m_AndroidTestUnitId = string.Empty;

        private string m_IosProductionUnitId = string.Empty;

        private string m_AndroidProductionUnitId = string.Empty;

        public string IosTestUnitId => m_IosTestUnitId;

        public string AndroidTestUnitId => m_AndroidTestUnitId;

        public string IosProductionUnitId => m_IosProductionUnitId;

        public string UnitId => m_AndroidProductionUnitId;

        internal static UnitSetting From(JsonElement root, string name)
        {
            if (!root.TryGetProperty(name, out var u))
            {
                return new UnitSetting();
            }

            return new UnitSetting
            {
                m_IosTestUnitId = Text(u, "m_IosTestUnitId") ?? string.Empty,
                m_AndroidTestUnitId = Text(u, "m_AndroidTestUnitId") ?? string.Empty,
                m_IosProductionUnitId = Text(u, "m_IosProductionUnitId") ?? string.Empty,
                m_AndroidProductionUnitId = Text(u, "m_AndroidProductionUnitId") ?? string.Empty,
            };
        }
    }
}
