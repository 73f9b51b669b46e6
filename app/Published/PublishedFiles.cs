namespace App.Published;

/// <summary>The published stages' own files, in a "Published" folder beside the save folder.</summary>
internal static class PublishedFiles
{
    public const string FolderName = "Published";
    public const string ListFileName = "PublishedStages.json";
    public const string SettingsFileName = "PublishedSettings.json";

    /// <summary>The file's path, or null when the game has no data folder.</summary>
    public static string? PathOf(string fileName) => SideFiles.PathOf(FolderName, fileName);
}
