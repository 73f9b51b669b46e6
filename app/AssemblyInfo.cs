using System.Runtime.CompilerServices;

// The child process of the save tests points the store at its folder the way the tests do.
[assembly: InternalsVisibleTo("App.Tests.SaveCrasher")]

// The crash probe reads a killed game's files with the store's own reader, pointed at the game's folder without
// taking its lock, so the next copy of the game it starts there still saves.
[assembly: InternalsVisibleTo("CrashProbe")]
