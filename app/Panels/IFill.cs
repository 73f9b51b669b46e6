namespace App.Panels;

/// <summary>The full-screen input blocker; calls nest, input is blocked from the first On to the matching last Off.</summary>
public interface IFill
{
    void On();

    void Off();
}
