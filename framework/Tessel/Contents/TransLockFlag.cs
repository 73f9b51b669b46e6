namespace Tessel.Contents;

/// <summary>The transitions a content's lock names; EnableOrDisable overlaps both others.</summary>
public enum TransLockFlag
{
    Boot = 1,
    RunOrSuspend = 2,
    EnableOrDisable = 3,
    Shutdown = 4,
}
