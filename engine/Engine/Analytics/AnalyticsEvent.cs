namespace Engine.Analytics;

/// <summary>One logged event as the SDK recorded it, with the frame it was logged in.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, int Frame);
