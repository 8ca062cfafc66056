using System.Runtime.InteropServices;

namespace Kelva.Engine;

/// <summary>A second name for a file's contents, where the system has them (Linux, Android, macOS).</summary>
internal static partial class HardLink
{
    private const int EPERM = 1, EXDEV = 18, EMLINK = 31, ENOSYS = 38, EOPNOTSUPP = 95;

    /// <summary>True when <paramref name="name"/> now names <paramref name="existing"/>'s contents; false where links
    /// are not to be had (no such call, or a file system without them); an <see cref="IOException"/> else.</summary>
    public static bool TryCreate(string existing, string name)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() || OperatingSystem.IsMacOS())) return false;
        int result;
        try { result = link(existing, name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        if (result == 0) return true;
        var errno = Marshal.GetLastPInvokeError();
        // file systems without links (some removable or shared ones) answer with one of these
        if (errno is EPERM or EXDEV or EMLINK or ENOSYS or EOPNOTSUPP) return false;
        throw new IOException($"cannot link {existing} as {name}: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int link(string existing, string link);
}
