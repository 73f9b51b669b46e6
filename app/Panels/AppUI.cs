using Tessel.UI;

namespace App.Panels;

/// <summary>The base of every game panel; each panel has its own nested parameter type.</summary>
public class AppUI<TParam> : UIControl<TParam>
{
}
