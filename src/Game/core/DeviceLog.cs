using System.Globalization;
using System.Reflection;
using System.Text;
using Kelva.Engine;

namespace Kelva.Game.Core;

/// <summary>
/// A developer aid placed in a scene: mirrors chosen log lines into a file in the save store's cache directory and
/// into a short in-memory list of the newest lines. The last one created is the active one.
/// </summary>
public class DeviceLog : Behaviour
{
    private static readonly InstanceSlot<DeviceLog> slot = new();

    /// <summary>The active device log, the last one created.</summary>
    public static DeviceLog? mine => slot.Value;

    public bool fileLog;
    public string fileName = "DeviceLog.txt";
    public int maxLine = 10;
    public bool uiLog;
    public Text? uiTextLog;
    public bool uiNote;
    public Text? uiTextNote;
    public readonly List<string> listText = new();

    // a device log must never take the game down: a failing file is reported once, then ignored
    private bool fileFailureReported;

    private static DeviceLog? Active => slot.Value;

    protected override void Awake()
    {
        slot.Claim(this);
        UINote("");
    }

    /// <summary>Shows a note on the note label (when notes are on and the label is set).</summary>
    public static void UINote(string note)
    {
        var self = Active;
        if (self is null || !self.uiNote || self.uiTextNote is null) return;
        self.uiTextNote.text = note;
    }

    public static void Log(string text)
    {
        if (Active is null) return;
        Debug.Log(text);
        FileLog(text);
        UILog(text);
    }

    /// <summary>Replaces the file with one line: the device's local time and the text.</summary>
    public static void FileLog(string text)
    {
        var self = Active;
        if (self is null || !self.fileLog) return;
        if (Application.platform != RuntimePlatform.Android) return;
        var path = string.Format("{0}/{1}", SaveData.cachePath, self.fileName);
        var line = string.Format("{0},{1},\n", DeviceClock.Now.ToString("yyyy/MM/dd,hh:mm:ss.fff", CultureInfo.InvariantCulture), text);
        var fs = FileSystem.Current;
        try
        {
            fs.CreateDirectory(SaveData.cachePath);
            using var stream = fs.Create(path);
            fs.Write(stream, Encoding.UTF8.GetBytes(line));
            fs.Flush(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (self.fileFailureReported) return;
            self.fileFailureReported = true;
            Kelva.Engine.Log.Warning("DeviceLog: cannot write " + path + ": " + e.Message + " (further failures are not reported)");
        }
    }

    /// <summary>Keeps the newest <see cref="maxLine"/> lines.</summary>
    public static void UILog(string text)
    {
        var self = Active;
        if (self is null || !self.uiLog || self.uiTextLog is null) return;
        self.listText.Add(text);
        var excess = self.listText.Count - Math.Max(0, self.maxLine);
        if (excess > 0) self.listText.RemoveRange(0, excess);
        self.uiTextLog.text = string.Join("\n", self.listText);
    }

    public static void NSLog(string text) { }

    public static void LogFileNames(string path, bool loop)
    {
        var dir = new DirectoryInfo(path);
        Log("Dir[" + dir.Name + "]");
        foreach (var file in dir.GetFiles())
            Log("  File[" + file.Name + "](" + file.Length.ToString(CultureInfo.InvariantCulture) + ")");
        if (!loop) return;
        foreach (var sub in dir.GetDirectories()) LogFileNames(sub.FullName, true);
    }

    public static string ObjectPath(GameObject gameObject)
    {
        var parent = gameObject.transform.parent;
        return string.Format("{0}/{1}", parent is null ? "" : ObjectPath(parent.gameObject), gameObject.name);
    }

    public static string ClassLog<T>(T record)
    {
        var items = new List<string>();
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(record);
            var text = value is Array array
                ? string.Join(",", array.Cast<object?>().Select(Text))
                : Text(value);
            items.Add(string.Format("{0}[{1}]", field.Name, text));
        }
        foreach (var property in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            items.Add(string.Format("{0}[{1}]", property.Name, ""));
        return string.Join(" ", items);
    }

    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
