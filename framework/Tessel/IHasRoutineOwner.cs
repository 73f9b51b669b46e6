using Engine;

namespace Tessel;

/// <summary>Something that is not a component but names the component that hosts its routines.</summary>
public interface IHasRoutineOwner
{
    Behaviour RoutineOwner { get; }
}
