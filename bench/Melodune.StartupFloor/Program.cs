using System.Globalization;
using Raylib_cs;

// A bare window of the window library, the floor the game's start is measured against (bench/startup.sh): a
// 540x960 window, one frame with text, then it closes. It prints the moment its first frame was presented.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Melodune start-up floor");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(24, 20, 40, 255));
Raylib.DrawText("Melodune", 40, 60, 48, Color.White);
Raylib.DrawText("the floor of a start", 40, 130, 24, Color.LightGray);
Raylib.EndDrawing();
var presented = DateTime.UtcNow;
Console.WriteLine("First frame presented at " + presented.ToString("O", CultureInfo.InvariantCulture));
Raylib.CloseWindow();
