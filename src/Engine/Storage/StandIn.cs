using System.Diagnostics;

namespace Kelva.Engine;

/// <summary>
/// What fault-injection tests put where a stored file should be: its damaged forms and the things that can stand
/// in its place on a real disk. An unreadable file is made with <see cref="FaultyFileSystem.ReadFault"/>, since
/// permissions do not stop every user.
/// </summary>
public static class StandIn
{
    public enum Kind { Garbage, Empty, Unreadable, Pipe, Folder }

    // a torn JSON start with bytes that are not UTF-8
    private static readonly byte[] Garbage = [0x7b, 0x22, 0xff, 0x00, 0x5b];

    /// <summary>Replaces whatever is at <paramref name="path"/>; <paramref name="readable"/> is the content an
    /// unreadable file keeps, so a test can see that it survives.</summary>
    public static void Make(string path, Kind kind, byte[] readable)
    {
        if (Directory.Exists(path)) Directory.Delete(path, true);
        else if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case Kind.Garbage: File.WriteAllBytes(path, Garbage); break;
            case Kind.Empty: File.WriteAllBytes(path, []); break;
            case Kind.Unreadable: File.WriteAllBytes(path, readable); break;
            case Kind.Folder: Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case Kind.Pipe:
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                    if (p.ExitCode != 0) throw new IOException("mkfifo failed for " + path);
                }
                break;
        }
    }

    /// <summary>Whether <paramref name="path"/> still holds the stand-in <paramref name="kind"/> made there.</summary>
    public static bool IsIntact(string path, Kind kind, byte[] readable) => kind switch
    {
        Kind.Garbage => File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(Garbage),
        Kind.Empty => File.Exists(path) && new FileInfo(path).Length == 0,
        Kind.Unreadable => File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(readable),
        Kind.Folder => Directory.Exists(Path.Combine(path, "inside")),
        Kind.Pipe => File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Directory) == 0 && new FileInfo(path).Length == 0,
        _ => false,
    };
}
