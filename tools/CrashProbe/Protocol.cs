using Plinkora.Desktop;

namespace Plinkora.Tools.CrashProbe;

/// <summary>The lines of the game's save drill (see <see cref="SaveDrill"/>) the probe reads.</summary>
internal static class Protocol
{
    public const string Saving = SaveDrill.Prefix + "saving ";
    public const string User = SaveDrill.Prefix + "user ";
    public const string Edit = SaveDrill.Prefix + "edit ";
    public const string Ready = SaveDrill.Prefix + "ready";
    public const string Fault = SaveDrill.Prefix + "fault ";
    public const string Off = SaveDrill.Prefix + "off ";

    /// <summary>The saves that change the player data; every other announced save changes the edit slots.</summary>
    public static bool IsUserChange(string kind) => kind is "clear" or "review" or "option" or "language";
}
