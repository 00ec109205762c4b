using Raylib_cs;

namespace Vorn.StartBench;

/// <summary>The least a Raylib-cs program does to show something: open the window, draw one frame, say so.</summary>
internal static class BareWindow
{
    public const string Line = "bare window: first frame drawn";

    public static int Run(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(22, 28, 40, 255));
        Raylib.DrawText("bare", 20, 20, 40, Color.White);
        Raylib.EndDrawing();
        Console.WriteLine(Line);
        Raylib.CloseWindow();
        return 0;
    }
}
