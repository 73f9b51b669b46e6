using System.Numerics;

namespace App.Tests;

// The test worlds still call the registration and the canvas size by the names they had before the layouts moved
// beside their screens; these forward to the one registry until the worlds are rewritten.
internal static class PlayerScreensTemplates
{
    public static void Register() => GameTemplates.Register();
}

internal static class UITemplates
{
    public static Vector2 ReferenceResolution => UIStyle.ReferenceResolution;
}
