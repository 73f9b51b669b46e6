namespace Tessel.UI;

/// <summary>A panel that may take the system back action.</summary>
public interface IExecuteBack
{
    /// <summary>True when the panel consumed the back action.</summary>
    bool TryBack();
}
