using Engine;

namespace App.Panels;

/// <summary>The full-screen fader: Out covers the screen, In reveals it; the callback runs when the fade ends.</summary>
public interface IFader
{
    void In(float duration = 0.2f, Color? color = null, Action? onComplete = null);

    void Out(float duration = 0.2f, Color? color = null, Action? onComplete = null);
}
