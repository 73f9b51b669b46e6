namespace Tessel.Caller;

/// <summary>A dispatcher by a shorter name.</summary>
public class Call : EventCall
{
}
