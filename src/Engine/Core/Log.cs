namespace Kelva.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The engine log. Every line goes to the sinks of the process; hosts add a console sink, tests a capture.</summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> sinks = new();
    private static readonly object gate = new();

    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (gate) sinks.Add(sink);
        return new Remover(sink);
    }

    private sealed class Remover(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose() { lock (gate) sinks.Remove(sink); }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        var frame = World.HasCurrent ? World.Current.Time.frameCount : 0;
        var entry = new LogEntry(level, message, frame);
        Action<LogEntry>[] copy;
        lock (gate) copy = sinks.ToArray();
        foreach (var s in copy)
        {
            try { s(entry); }
            catch { /* a failing sink must never take the game down */ }
        }
    }

    /// <summary>A sink that writes warnings and errors (and info when verbose) to standard error.</summary>
    public static Action<LogEntry> ConsoleSink(bool verbose) => e =>
    {
        if (e.Level == LogLevel.Info && !verbose) return;
        Console.Error.WriteLine($"[{e.Level}] {e.Message}");
    };
}
