namespace Tessel.UI;

/// <summary>The show and hide animation of a panel, played by the panel's own hooks and awaited by them.</summary>
public interface ITransition
{
    /// <summary>Puts the panel into its hidden pose before it is first shown.</summary>
    void OnPreCreated();

    Task Show(bool open);

    Task Hide(bool close);
}
