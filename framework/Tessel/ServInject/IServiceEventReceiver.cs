namespace Tessel.ServInject;

/// <summary>A provider that wants to know when it becomes, and stops being, the resolvable service.</summary>
public interface IServiceEventReceiver
{
    void OnBind();

    void OnUnbind();
}
