using Raylib_cs;

namespace Roadstorm.MinimalWindow;

/// <summary>
/// The yardstick for start-up: opens a 1280x720 window, draws one empty frame, says so on stdout and
/// exits. The bench times process start to that line, for this and for the game in turn.
/// </summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Roadstorm minimal window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine("first-frame");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
