namespace Engine.Ads;

/// <summary>The events the SDK queues for delivery in the frame loop.</summary>
internal enum AdEventKind
{
    Initialized,
    Loaded,
    FailedToLoad,
    Opened,
    Closed,
    FailedToShow,
    EarnedReward,
}
