namespace Tessel.UI;

/// <summary>What a controller drives on every panel: its state and the four asynchronous sequences.</summary>
public interface IControl
{
    bool IsActive { get; }

    bool IsDeactivateInBehind { get; }

    void SetController(IController controller);

    Task OnCreated(object? prm);

    Task OnFront(bool open);

    Task OnBehind();

    Task OnClose();
}
