/*
 * Turns the command line into a LaunchOptions object and holds the usage text. Parse walks the
 * arguments once, then checks some of the final values, and reports trouble by throwing; Program
 * prints the message and the usage and exits with 2, or prints the usage and exits with 0 for a
 * help request. The setters are private, so other classes can just read the result. Scene and
 * Clock are kept as plain text, which Program resolves later.
 */
using System.Globalization;
using Kelva.Engine;

namespace Kelva;

/// <summary>The program's command-line flags.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Null sets no limit, except that Program takes 10 frames when a windowed run has a screenshot
    /// to write.
    /// </summary>
    public int? Frames { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Null means EventDayStart with the built-in server and the real clock when StatusUrl is set.
    /// </summary>
    public string? Clock { get; private set; }
    public bool Verbose { get; private set; }
    public string? StatusUrl { get; private set; }
    /// <summary>
    /// Read when the built-in server starts, so it has no effect together with StatusUrl.
    /// </summary>
    public int Phase { get; private set; } = 1;
    public string? FrameLog { get; private set; }

    /// <summary>The device whose screen and safe area the program stands on; null for the default phone.</summary>
    public ScreenPreset? Device { get; private set; }

    /// <summary>The names <c>--device</c> takes.</summary>
    public static readonly IReadOnlyDictionary<string, ScreenPreset> Devices = new Dictionary<string, ScreenPreset>
    {
        ["phone"] = ScreenPreset.Phone1920x1080,
        ["tall"] = ScreenPreset.Phone2160x1080,
        ["notched"] = ScreenPreset.Notched2340x1080,
        ["tablet"] = ScreenPreset.Tablet2048x1536,
    };

    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Steps i onto the value, so the loop does not read it as a flag. The next argument is
            // taken as it stands, even if it begins with dashes. On a missing value i has not
            // moved, so the message names the flag.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless": o.Headless = true; break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--frames": o.Frames = int.Parse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--clock": o.Clock = Value(); break;
                case "--verbose": o.Verbose = true; break;
                case "--frame-log": o.FrameLog = Value(); break;
                case "--status-url": o.StatusUrl = Value(); break;
                case "--phase": o.Phase = Kelva.Game.Content.Network.NetworkSettings.ParsePhase(Value()); break;
                case "--device":
                    var d = Value();
                    o.Device = Devices.TryGetValue(d, out var preset) ? preset : throw new ArgumentException($"--device: unknown device {d} (one of {string.Join(", ", Devices.Keys)})");
                    break;
                case "--help" or "-h": throw new HelpRequested();
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // Null passes, as it does not match the pattern. The check follows the loop, so with a
        // repeated flag the last value counts.
        if (o.Frames is < 1) throw new ArgumentException("--frames must be at least 1");
        // A bare host with a port can parse as an absolute address whose scheme is the host name,
        // so the scheme is checked too.
        if (o.StatusUrl is { } u && (!Uri.TryCreate(u, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")))
            throw new ArgumentException("--status-url needs an http or https address");
        return o;
    }

    /// <summary>Where the device clock starts against the built-in server: the morning of the event day.</summary>
    public const string EventDayStart = "2021-04-01T10:00+09:00";

    public static string Usage => UsageText + ToolList();

    /// <summary>The tool scenes <c>--scene</c> opens, listed so that a maker finds them.</summary>
    private static string ToolList()
    {
        var names = Kelva.Game.DevTools.DevToolScenes.Names.ToArray();
        return "\n  tool scenes for --scene: " + (names.Length == 0 ? "(none yet)" : string.Join(", ", names));
    }

    /// <summary>
    /// Defaults are written out here by hand: the 10 frames live in Program and the start instant
    /// in EventDayStart, so change them together.
    /// </summary>
    private const string UsageText = """
        usage: kelva [options]
          --headless            run without a window (no drawing)
          --screenshot FILE     write a picture of the window to FILE (after --frames frames, default 10)
          --frames N            stop after N frames
          --data-dir DIR        keep the whole profile (saves, cache) under DIR
          --scene NAME          start the registered scene NAME directly
          --clock INSTANT|now   start the device clock at INSTANT (default with the built-in server:
                                2021-04-01T10:00+09:00) or use the real clock
          --phase N             the built-in server reports release phase N (0 before, 1 first, 2 second, 3 after)
          --verbose             print the engine's information lines too
          --frame-log FILE      write every frame's times to FILE (CSV; window only)
          --status-url URL      use the status server at URL instead of serving the default content in-process
          --device NAME         the screen to stand on: phone (1920x1080, the default), tall (2160x1080),
                                notched (2340x1080 with a notch and a gesture bar at the sides), tablet (2048x1536)
        """;

    /// <summary>
    /// Not an ArgumentException, so that Program can answer it on standard output with exit code 0
    /// rather than as an error.
    /// </summary>
    public sealed class HelpRequested : Exception;
}
