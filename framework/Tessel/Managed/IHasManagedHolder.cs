namespace Tessel.Managed;

/// <summary>An owner of resources kept in a <see cref="ManagedHolder"/>.</summary>
public interface IHasManagedHolder
{
    ManagedHolder Managed { get; }
}
