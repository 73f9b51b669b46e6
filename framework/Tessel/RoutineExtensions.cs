/*
 * Builds a Routine or TaskRoutine with the constructors' default autoStart, so the procedure has
 * been started when the call returns; the owner overloads read RoutineOwner once, at the call, to
 * find the host.
 */
using System.Collections;
using Engine;

namespace Tessel;

/// <summary>Starts routines on a host component or on anything that names one.</summary>
public static class RoutineExtensions
{
    public static Routine Routine(this Behaviour host, IEnumerator procedure) => new(host, procedure);

    public static TaskRoutine<T> TaskRoutine<T>(this Behaviour host, IEnumerator procedure) => new(host, procedure);

    public static Routine Routine(this IHasRoutineOwner owner, IEnumerator procedure) => new(owner.RoutineOwner, procedure);

    public static TaskRoutine<T> TaskRoutine<T>(this IHasRoutineOwner owner, IEnumerator procedure) => new(owner.RoutineOwner, procedure);
}
