namespace Engine.Ads;

/// <summary>What one advert load asks for: the extra key-value pairs an ad network reads (content rating and the like).</summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> m_Extras;

    private AdRequest(Dictionary<string, string> extras) => m_Extras = extras;

    public IReadOnlyDictionary<string, string> Extras => m_Extras;

    /// <summary>Collects extras; each build takes a copy, so a builder can go on to build further requests.</summary>
    public sealed class Builder
    {
        private readonly Dictionary<string, string> m_Extras = new(StringComparer.Ordinal);

        /// <summary>Sets an extra; a key given twice keeps the last value.</summary>
        public Builder AddExtra(string key, string value)
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            ArgumentNullException.ThrowIfNull(value);
            m_Extras[key] = value;
            return this;
        }

        public AdRequest Build() => new(new Dictionary<string, string>(m_Extras, StringComparer.Ordinal));
    }
}
