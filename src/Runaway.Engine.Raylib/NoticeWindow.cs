using System.Diagnostics;
using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>
/// A small window of its own that tells the player why the game will not start (another copy
/// runs, no usable data folder, a broken build), for players who started it from a menu and
/// never see the console. It closes after a few seconds, on a key or click, or when closed.
/// </summary>
public static class NoticeWindow
{
    public const int Width = 480, Height = 200;
    public const string Title = "Runaway (not started)";
    const int Margin = 20, FontSize = 20, LineGap = 6;

    /// <summary>False when no window could be opened (then the console line is all there is).</summary>
    public static bool Show(string title, string message, TimeSpan duration, Func<bool>? stop = null)
    {
        using (var probe = new DisplayProbe())
        {
            if (probe.Problem != null) return false;
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Hidden until it has the height its lines need: shown first and grown after, its
            // first frames are drawn cut off.
            Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib_cs.Raylib.InitWindow(Width, Height, title);
        }
        if (!Raylib_cs.Raylib.IsWindowReady()) return false;
        try
        {
            Raylib_cs.Raylib.SetTargetFPS(30);
            var lines = Wrap(message, Width - 2 * Margin);
            // Room for every line above the footer: a long folder name takes a few.
            int height = Math.Max(Height, Margin + lines.Count * (FontSize + LineGap) + Margin + 16 + Margin);
            if (height != Height)
            {
                Raylib_cs.Raylib.SetWindowSize(Width, height);
                // The new size reaches the drawing with the next events: read them before showing.
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.EndDrawing();
            }
            Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            var clock = Stopwatch.StartNew();
            while (!Raylib_cs.Raylib.WindowShouldClose() && clock.Elapsed < duration && !(stop?.Invoke() ?? false))
            {
                if (Raylib_cs.Raylib.GetKeyPressed() != 0 || Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(250, 244, 230, 255));
                int y = Margin;
                foreach (var line in lines)
                {
                    Raylib_cs.Raylib.DrawText(line, Margin, y, FontSize, new Raylib_cs.Color(50, 40, 30, 255));
                    y += FontSize + LineGap;
                }
                int left = (int)Math.Ceiling((duration - clock.Elapsed).TotalSeconds);
                Raylib_cs.Raylib.DrawText($"Closes in {left} s, or press any key.", Margin, height - Margin - 16, 16, new Raylib_cs.Color(120, 110, 100, 255));
                Raylib_cs.Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
        return true;
    }

    /// <summary>Breaks the message into lines that fit the width in raylib's own font (ASCII only).</summary>
    static List<string> Wrap(string message, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            string line = "";
            foreach (var whole in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // A long path is one word: cut it where it reaches the edge.
                string word = whole;
                while (Raylib_cs.Raylib.MeasureText(word, FontSize) > width && word.Length > 1)
                {
                    int n = word.Length - 1;
                    while (n > 1 && Raylib_cs.Raylib.MeasureText(word[..n], FontSize) > width) n--;
                    if (line.Length > 0) { lines.Add(line); line = ""; }
                    lines.Add(word[..n]);
                    word = word[n..];
                }
                string next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib_cs.Raylib.MeasureText(next, FontSize) > width) { lines.Add(line); line = word; }
                else line = next;
            }
            lines.Add(line);
        }
        return lines;
    }
}
