using System.Runtime.CompilerServices;
using Engine;

namespace Tessel.Logger;

/// <summary>
/// The settings every framework log has (its sink, the two switches, the level) and its start, written once: each
/// log derives from this with its own type, so each keeps settings of its own per game while the code is one.
/// </summary>
/// <typeparam name="TLog">The log itself, which gives it a store of settings of its own.</typeparam>
/// <typeparam name="TLevel">The log's level type; its values are those of every framework log.</typeparam>
public abstract class LogSettings<TLog, TLevel>
    where TLog : LogSettings<TLog, TLevel>
    where TLevel : struct, Enum
{
    // Settings of the running game: a game started on this thread takes over what was set before it started.
    private static readonly RuntimeLocal<LogCore> s_Core = new(static () => new LogCore { Level = 2 }, carriesIntoRuntime: true);

    private protected LogSettings()
    {
    }

    public static ILogSink? Logger
    {
        get => s_Core.Value.Logger;
        set => s_Core.Value.Logger = value;
    }

    public static bool Enabled
    {
        get => s_Core.Value.Enabled;
        set => s_Core.Value.Enabled = value;
    }

    public static bool EnabledAssert
    {
        get => s_Core.Value.EnabledAssert;
        set => s_Core.Value.EnabledAssert = value;
    }

    public static TLevel Level
    {
        get
        {
            var level = s_Core.Value.Level;
            return Unsafe.As<int, TLevel>(ref level);
        }

        set => s_Core.Value.Level = Unsafe.As<TLevel, int>(ref value);
    }

    /// <summary>Takes the engine's default logger when none has been set.</summary>
    public static void Init() => s_Core.Value.Init();

    private protected static LogCore Core => s_Core.Value;
}
