namespace Engine.Ads;

/// <summary>What a rewarded advert grants when watched to the end.</summary>
public sealed record Reward(string Type, double Amount);
