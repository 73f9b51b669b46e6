using System.Runtime.CompilerServices;

// The child process of the save tests points the store at its folder the way the tests do.
[assembly: InternalsVisibleTo("App.Tests.SaveCrasher")]
