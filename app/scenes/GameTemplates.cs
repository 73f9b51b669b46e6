namespace App;

/// <summary>Registers every template and engine scene the game builds in code, before the first scene needs one.</summary>
public static class GameTemplates
{
    public static void Register()
    {
        UITemplates.Register();
        InGameTemplates.Register();
        StageObjectTemplates.Register();
        OutGameTemplates.Register();
        AppAd.RegisterTemplate();
    }
}
