namespace Tessel.UI;

/// <summary>The owner of a set of panels; a panel asks it to close itself.</summary>
public interface IController
{
    Task Close(IControl control);
}
