using Kelva.Engine;

/// <summary>
/// The game's log gate: lines reach the engine log only in a development build and are discarded otherwise.
/// </summary>
public static class Debug
{
    public static bool IsEnable() => Application.isDebugBuild;

    public static void Log(object? message)
    {
        if (IsEnable()) Kelva.Engine.Log.Info(Text(message));
    }

    public static void Log(object? message, EngineObject? context)
    {
        if (IsEnable()) Kelva.Engine.Log.Info(Text(message));
    }

    public static void LogWarning(object? message)
    {
        if (IsEnable()) Kelva.Engine.Log.Warning(Text(message));
    }

    public static void LogWarning(object? message, EngineObject? context)
    {
        if (IsEnable()) Kelva.Engine.Log.Warning(Text(message));
    }

    public static void LogError(object? message)
    {
        if (IsEnable()) Kelva.Engine.Log.Error(Text(message));
    }

    public static void LogError(object? message, EngineObject? context)
    {
        if (IsEnable()) Kelva.Engine.Log.Error(Text(message));
    }

    /// <summary>Only an editor pauses; the game ignores it.</summary>
    public static void Break() { }

    public static void Assert(bool condition, object? message) { }

    private static string Text(object? message) => message switch
    {
        null => "Null",
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };
}
