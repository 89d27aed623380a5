using Raylib_cs;

namespace Tessel.Rendering;

/// <summary>
/// A window that shows one message (why the game cannot go on) until the player closes it.
/// With <see cref="WindowOptions.Frames"/> it closes after that many frames, and the last one is
/// saved to <see cref="WindowOptions.ScreenshotPath"/> (tests look at it).
/// </summary>
public static class MessageScreen
{
    /// <summary>Opens a window for the message (when no game window is open) and returns once it is closed.</summary>
    public static void Show(WindowOptions options, string title, string message)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // Without a window the message has been said on the terminal only.
        try { GameWindow.InitWindowHeld(options.Width, options.Height, options.Title); }
        catch (InvalidOperationException) { return; }
        try { Loop(options, title, message, 0); }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>Shows the message in the window that is already open, counting <paramref name="framesSoFar"/> against the frame budget.</summary>
    internal static void Loop(WindowOptions options, string title, string message, int framesSoFar)
    {
        Raylib.SetExitKey(KeyboardKey.Escape);
        Raylib.SetTargetFPS(30);
        int limit = options.Frames ?? int.MaxValue;
        int frames = framesSoFar;
        while (!Raylib.WindowShouldClose() && frames < limit)
        {
            frames++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(28, 24, 38, 255));
            int w = Raylib.GetScreenWidth();
            int margin = Math.Max(16, w / 20);
            int y = margin * 2;
            y = Wrapped(title, margin, y, w - 2 * margin, 28, new Color(255, 150, 120, 255));
            y = Wrapped(message, margin, y + 16, w - 2 * margin, 20, Color.RayWhite);
            Wrapped("Close the window to quit.", margin, y + 24, w - 2 * margin, 18, new Color(180, 175, 200, 255));
            if (frames >= limit && options.ScreenshotPath != null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, Path.GetFullPath(options.ScreenshotPath));
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }
    }

    // Word-wrapped lines (a long path breaks at '/' too); returns the y below the last line.
    private static int Wrapped(string text, int x, int y, int width, int size, Color colour)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in Words(paragraph))
            {
                string tryLine = line + word;
                if (line.Length > 0 && Raylib.MeasureText(tryLine, size) > width)
                {
                    Raylib.DrawText(line.TrimEnd(), x, y, size, colour);
                    y += size + size / 3;
                    line = word.TrimStart();
                }
                else line = tryLine;
            }
            Raylib.DrawText(line.TrimEnd(), x, y, size, colour);
            y += size + size / 3;
        }
        return y;
    }

    private static IEnumerable<string> Words(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
            if (s[i] == ' ' || s[i] == '/')
            {
                yield return s[start..(i + 1)];
                start = i + 1;
            }
        if (start < s.Length) yield return s[start..];
    }
}
