namespace Tessel.Contents;

/// <summary>
/// The lifecycle steps, numbered consecutively. The same values serve as masks: a step reaches a module when all bits
/// of the step number are in the module's mask, so 15 receives everything and 5 receives 1, 4 and 5.
/// </summary>
public enum ModuleType
{
    None = 0,
    PreBoot = 1,
    Boot = 2,
    PreShutdown = 3,
    Shutdown = 4,
    PreRun = 5,
    Run = 6,
    PreSuspend = 7,
    Suspend = 8,
    PreEnable = 9,
    Enable = 10,
    PreDisable = 11,
    Disable = 12,
    PreSwitch = 13,
    Switch = 14,
    EndSwitch = 15,
}
