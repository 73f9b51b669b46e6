namespace App.Published;

/// <summary>The tabs of the published-stage browser.</summary>
public enum EveryoneStageTab
{
    Uncleared = 0,
    All = 1,
    Easy = 2,
    Normal = 3,
    Hard = 4,
    Created = 5,
}
