namespace Tessel.Caller;

/// <summary>Declares a method as the receiver of one key when its object is bound to a dispatcher.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class HandleAttribute : Attribute
{
    public HandleAttribute(object key)
    {
        Key = EventCall.ToKey(key);
    }

    public string Key { get; }
}
