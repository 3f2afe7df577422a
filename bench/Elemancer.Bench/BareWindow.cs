using System.Diagnostics;
using Raylib_cs;

namespace Elemancer.Bench;

/// <summary>
/// The least a window can do: open at the game's default size, clear and show one frame, close. Its first frame is
/// the floor of the game's start-up ("first frame shown at ... s" in the game's start-up line).
/// </summary>
static class BareWindow
{
    public static void Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(24, 28, 40, 255));
        Raylib.EndDrawing();
        double seconds = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
        Console.WriteLine($"bare window: first frame shown at {seconds:0.000} s");
        Raylib.CloseWindow();
    }
}
