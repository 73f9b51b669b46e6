using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// A small window of its own that shows one message and an OK button, for a game that stops before its main window
/// opens (a second copy on the same data folder): a player who started it from the desktop has no console to read.
/// </summary>
public static class RaylibMessageWindow
{
    private const int Width = 480;
    private const float TextSize = 20f;
    private const float Margin = 24f;
    private const float LineGap = 6f;

    /// <summary>
    /// Shows the message until OK, Enter, Escape or the window's close. False when no window could be opened (no
    /// display, no graphics library): the caller then says it another way. The font file is the shipped one; only
    /// the characters of these texts are loaded from it.
    /// </summary>
    public static bool Show(string title, string message, string okLabel, string? fontFile)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(okLabel);
        var lines = message.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var height = (int)(Margin * 3 + lines.Length * (TextSize + LineGap) + 48f);
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.TopmostWindow);
            Raylib.InitWindow(Width, height, title);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }

        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        try
        {
            Raylib.SetTargetFPS(30);
            var font = LoadFont(fontFile, title + message + okLabel);
            var button = new Rectangle((Width - 140f) / 2f, height - Margin - 48f, 140f, 48f);
            while (!Raylib.WindowShouldClose())
            {
                var over = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
                if ((over && Raylib.IsMouseButtonReleased(MouseButton.Left))
                    || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Escape))
                {
                    break;
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor(255, 251, 240, 255));
                var y = Margin;
                foreach (var line in lines)
                {
                    Raylib.DrawTextEx(font, line, new Vector2(Margin, y), TextSize, 0f, new RColor(40, 44, 52, 255));
                    y += TextSize + LineGap;
                }

                Raylib.DrawRectangleRounded(button, 0.4f, 8, over ? new RColor(96, 170, 235, 255) : new RColor(72, 151, 216, 255));
                var label = Raylib.MeasureTextEx(font, okLabel, 24f, 0f);
                Raylib.DrawTextEx(font, okLabel, new Vector2(button.X + (button.Width - label.X) / 2f, button.Y + (button.Height - label.Y) / 2f), 24f, 0f, RColor.White);
                Raylib.EndDrawing();
            }

            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(font);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return true;
    }

    // The shipped font has every character the game's texts use; raylib's own has ASCII alone.
    private static Raylib_cs.Font LoadFont(string? fontFile, string text)
    {
        if (fontFile is null || !File.Exists(fontFile))
        {
            return Raylib.GetFontDefault();
        }

        var codePoints = new SortedSet<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            codePoints.Add(rune.Value);
        }

        codePoints.Add('?');
        var array = codePoints.ToArray();
        var font = Raylib.LoadFontEx(fontFile, 40, array, array.Length);
        return font.Texture.Id == 0 ? Raylib.GetFontDefault() : font;
    }
}
