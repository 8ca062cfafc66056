using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a window as the game does (same size, same flags), shows one cleared frame and prints, like the game's frame
// log, how long after the start of the process that frame was on screen.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare window");
if (!Raylib.IsWindowReady()) return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
using (var self = Process.GetCurrentProcess())
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# first frame on screen {(DateTime.Now - self.StartTime).TotalMilliseconds:F1} ms after the process started"));
Raylib.CloseWindow();
return 0;
