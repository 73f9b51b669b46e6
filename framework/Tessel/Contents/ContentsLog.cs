/*
 * Gives the content framework static logging methods that forward to the inherited Core with a
 * number and a severity. The number is one less than the method's LogLevel value, so Debug, level
 * 3, passes 2. Plain messages and formatted ones take separate Write overloads, and exceptions go
 * to Core.Exception without a number.
 */
using Engine;
using Tessel.Logger;

namespace Tessel.Contents;

/// <summary>The content framework's log: levels, a replaceable sink, and exceptions that nobody handled.</summary>
public sealed class ContentsLog : LogSettings<ContentsLog, ContentsLog.LogLevel>
{
    private ContentsLog()
    {
    }

    public enum LogLevel
    {
        /// <summary>
        /// Values rise with verbosity, and the Write calls depend on them: renumbering a level
        /// means changing the number its methods pass.
        /// </summary>
        Exception = 0,
        Error = 1,
        Warning = 2,
        Debug = 3,
        Trace = 4,
        /// <summary>
        /// Has the same value as Trace, so the two compare equal and choosing either gives the same
        /// setting.
        /// </summary>
        All = 4,
    }

    /// <summary>
    /// Trace and Debug both go out as Info, so only the number, 3 against 2, tells them apart.
    /// </summary>
    public static void Trace(string message) => Write(3, LogSeverity.Info, message);

    public static void Trace(string format, object? arg0) => Write(3, LogSeverity.Info, format, arg0);

    public static void Trace(string format, object? arg0, object? arg1) => Write(3, LogSeverity.Info, format, arg0, arg1);

    public static void Trace(string format, object? arg0, object? arg1, object? arg2) => Write(3, LogSeverity.Info, format, arg0, arg1, arg2);

    public static void Debug(string message) => Write(2, LogSeverity.Info, message);

    public static void Debug(string format, object? arg0) => Write(2, LogSeverity.Info, format, arg0);

    public static void Debug(string format, object? arg0, object? arg1) => Write(2, LogSeverity.Info, format, arg0, arg1);

    public static void Debug(string format, object? arg0, object? arg1, object? arg2) => Write(2, LogSeverity.Info, format, arg0, arg1, arg2);

    /// <summary>
    /// Shares its severity with Error; the numbers 1 and 0 keep the two levels apart.
    /// </summary>
    public static void Warning(string message) => Write(1, LogSeverity.Warning, message);

    public static void Warning(string format, object? arg0) => Write(1, LogSeverity.Warning, format, arg0);

    public static void Warning(string format, object? arg0, object? arg1) => Write(1, LogSeverity.Warning, format, arg0, arg1);

    public static void Warning(string format, object? arg0, object? arg1, object? arg2) => Write(1, LogSeverity.Warning, format, arg0, arg1, arg2);

    // Errors go out at warning severity: they are the framework's own complaints, not engine faults.
    public static void Error(string message) => Write(0, LogSeverity.Warning, message);

    public static void Error(string format, object? arg0) => Write(0, LogSeverity.Warning, format, arg0);

    public static void Error(string format, object? arg0, object? arg1) => Write(0, LogSeverity.Warning, format, arg0, arg1);

    public static void Error(string format, object? arg0, object? arg1, object? arg2) => Write(0, LogSeverity.Warning, format, arg0, arg1, arg2);

    /// <summary>Logs an exception; without a logger it still reaches the engine's log, so it is never lost.</summary>
    public static void Exception(Exception ex) => Core.Exception(ex);

    public static void Assert(bool condition)
    {
    }

    public static void Assert(bool condition, string message)
    {
    }

    public static void Assert(bool condition, string message, object? arg)
    {
    }

    /// <summary>
    /// Overload resolution prefers this to the params version when there are no arguments, so the
    /// text reaches Core without an argument array.
    /// </summary>
    private static void Write(int above, LogSeverity severity, string message) => Core.Write(above, severity, message);

    /// <summary>
    /// The argument array is built before Core is called, whatever the level. A single null
    /// argument arrives as an array with one null element, not as a null array, because the
    /// callers' parameters are typed object.
    /// </summary>
    private static void Write(int above, LogSeverity severity, string format, params object?[] args) =>
        Core.Write(above, severity, format, args);
}
