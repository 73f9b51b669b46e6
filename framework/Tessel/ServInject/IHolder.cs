namespace Tessel.ServInject;

/// <summary>Marks a per-type service slot.</summary>
public interface IHolder
{
}
