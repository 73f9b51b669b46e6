namespace Engine.Ads;

/// <summary>One load as the SDK is about to answer it, handed to <see cref="AdSettings.LoadHook"/>.</summary>
public sealed record AdLoadAttempt(AdFormat Format, string UnitId, AdRequest Request);

/// <summary>
/// How the desktop stand-in behaves: how long loads take, whether the network has adverts to give, and the timing
/// of the full-screen adverts. All times are unscaled seconds, so a paused game does not stall an advert.
/// </summary>
public sealed class AdSettings
{
    private static readonly Color[] s_SamplePalette =
    [
        Color.FromBytes(0x5B, 0x8D, 0xEF),
        Color.FromBytes(0x9B, 0x6B, 0xD6),
        Color.FromBytes(0xF2, 0xC1, 0x4E),
        Color.FromBytes(0x4C, 0xB8, 0x9A),
        Color.FromBytes(0xE8, 0x6A, 0x8E),
    ];

    private IReadOnlyList<Color> m_Palette = s_SamplePalette;

    /// <summary>Seconds from the start call to the initialisation callback.</summary>
    public float InitializeDelay { get; set; } = 0.25f;

    /// <summary>Seconds a load takes before it reports loaded or failed.</summary>
    public float LoadDelay { get; set; } = 0.5f;

    /// <summary>True makes every load fail with <see cref="AdErrorCode.NoFill"/>, as when the network has no advert.</summary>
    public bool NoFill { get; set; }

    /// <summary>Share of loads (0 to 1) that fail with a network error, drawn from a generator seeded by <see cref="Seed"/>.</summary>
    public float FailureRate { get; set; }

    public int Seed { get; set; } = 12345;

    /// <summary>
    /// Decides a load before the settings above do: return an error to fail it, or null to let the other settings
    /// decide. Tests use it to fail one unit or to read the requests' extras.
    /// </summary>
    public Func<AdLoadAttempt, AdError?>? LoadHook { get; set; }

    /// <summary>Seconds an interstitial counts down before its close button appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;

    /// <summary>Seconds a rewarded video plays before the reward is earned.</summary>
    public float RewardedDuration { get; set; } = 5f;

    public string RewardType { get; set; } = "Reward";

    public double RewardAmount { get; set; } = 1;

    /// <summary>
    /// The accent colours of the stand-in adverts' cards, icons and badge; the game hands in its own palette. The
    /// defaults are plain sample colours, so an advert looks like an advert even before the game says otherwise.
    /// </summary>
    public IReadOnlyList<Color> Palette
    {
        get => m_Palette;
        set => m_Palette = value is { Count: > 0 } ? value : throw new ArgumentException("An advert palette needs at least one colour", nameof(value));
    }
}
