namespace App.Panels;

/// <summary>The system-wide UI host: its stack carries dialogs and advert prompts above every screen.</summary>
public interface ISystemUI
{
    DefaultUIStack Stack { get; }
}
