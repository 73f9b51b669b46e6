namespace App.Shell;

/// <summary>Registers every template and engine scene the game builds in code, before the first scene needs one.</summary>
public static class GameTemplates
{
    /// <summary>The templates every scene needs; the board's object kinds are read when the first stage starts.</summary>
    public static void Register()
    {
        UITemplates.Register();
        InGameTemplates.RegisterTemplates();
        OutGameTemplates.Register();
        StageEditTemplates.Register();
        StageEditSelectTemplates.Register();
        PlayerScreensTemplates.Register();
        AppAd.RegisterTemplate();
    }
}
