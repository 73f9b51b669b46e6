namespace Engine;

/// <summary>
/// Who the running game is: the program hands this to the engine at start-up, and the engine takes its window title,
/// messages, per-user folder and environment variable names from it instead of knowing any game of its own.
/// </summary>
public sealed record GameIdentity
{
    /// <summary>A game that has not said who it is: it has a name for messages but no per-user folder.</summary>
    public static readonly GameIdentity Unnamed = new("Game");

    public GameIdentity(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        WindowTitle = name;
    }

    /// <summary>The game's name as players read it, in messages.</summary>
    public string Name { get; }

    public string WindowTitle { get; init; }

    /// <summary>The folder under the platform's per-user data folder; null: the game must be given a data folder.</summary>
    public string? DataFolderName { get; init; }

    /// <summary>Environment variable that moves the data folder (tests, portable installs).</summary>
    public string? DataDirVariable { get; init; }

    /// <summary>Environment variable that moves the content folder.</summary>
    public string? ContentDirVariable { get; init; }
}
