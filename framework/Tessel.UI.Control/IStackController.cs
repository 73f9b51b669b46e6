namespace Tessel.UI;

/// <summary>What a stack entry asks of the stack that made it.</summary>
public interface IStackController
{
    bool IsFornt(StackEntry entry);

    Task Pop(StackEntry entry);
}
