using System.Diagnostics;
using Raylib_cs;

// The least a raylib program does before its first frame: open the window, clear it, draw a line of text.
// Prints the same line as the game's --measure-startup, so the two are read alike.
var started = Process.GetCurrentProcess().StartTime;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Lootline start-up baseline");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(13, 15, 22, 255));
Raylib.DrawText("baseline", 20, 20, 20, Color.White);
Raylib.EndDrawing();
Console.WriteLine($"Startup: first frame drawn {(DateTime.Now - started).TotalMilliseconds:F0} ms after the process started.");
Raylib.CloseWindow();
