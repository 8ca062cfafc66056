namespace Kelva.Engine;

/// <summary>The file operations the engine and game use, behind a seam so tests can make any step fail.</summary>
public class FileSystem
{
    public static FileSystem Current => World.HasCurrent ? World.Current.Services.TryGet<FileSystem>() ?? Physical : Physical;

    public static readonly FileSystem Physical = new();

    public virtual bool Exists(string path) => File.Exists(path);

    /// <summary>Whether anything at all stands at the path: a file, a folder, a pipe or a device.</summary>
    public virtual bool EntryExists(string path) => File.Exists(path) || Directory.Exists(path);
    public virtual bool DirectoryExists(string path) => Directory.Exists(path);
    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
    public virtual string ReadAllText(string path) => File.ReadAllText(path);

    /// <summary>
    /// Reads a file the game stored itself, never blocking on what may stand in its place: a folder raises an
    /// <see cref="IOException"/>, and anything that reports no length (an empty file, a pipe, a device) reads as
    /// empty without being opened.
    /// </summary>
    public virtual byte[] ReadStoredFile(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"{path} does not exist", path);
        return info.Length == 0 ? [] : File.ReadAllBytes(path);
    }

    /// <summary>Renames whatever stands at <paramref name="path"/> to "<paramref name="path"/>.damaged-N", with the
    /// first N not taken, so that nothing is overwritten and a damaged original can be looked at later.</summary>
    public virtual string MoveAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var target = path + ".damaged-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (EntryExists(target)) continue;
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target, overwrite: false);
            return target;
        }
    }
    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public virtual void Delete(string path) { if (File.Exists(path)) File.Delete(path); }
    public virtual string[] GetFiles(string dir, string pattern = "*", bool recursive = false) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, pattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly) : Array.Empty<string>();

    /// <summary>Opens a new file for writing; the stream's Write and Flush go through <see cref="Write"/> and <see cref="Flush"/>.</summary>
    public virtual Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public virtual void Write(Stream s, ReadOnlySpan<byte> data) => s.Write(data);

    /// <summary>Flushes to the disk itself, not only to the operating system.</summary>
    public virtual void Flush(Stream s)
    {
        if (s is FileStream fs) fs.Flush(true);
        else s.Flush();
    }

    /// <summary>Whether the file holds exactly <paramref name="expected"/>, read back in pieces through one pooled
    /// buffer rather than as a second copy of the whole file; <paramref name="length"/> is how long it is.</summary>
    public virtual bool Holds(string path, ReadOnlySpan<byte> expected, out long length)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        length = s.Length;
        if (length != expected.Length) return false;
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 20);
        try
        {
            for (int at = 0, n; at < expected.Length; at += n)
            {
                n = s.Read(buffer, 0, Math.Min(buffer.Length, expected.Length - at));
                if (n == 0 || !buffer.AsSpan(0, n).SequenceEqual(expected.Slice(at, n))) return false;
            }
            // a file that grew while it was read is no copy either
            return s.Read(buffer, 0, 1) == 0;
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>Flushes a file written and closed earlier to the disk itself, leaving its contents as they are.</summary>
    public virtual void FlushFile(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        Flush(s);
    }

    /// <summary>Renames, replacing the target atomically when it exists.</summary>
    public virtual void Move(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Gives the file at <paramref name="existing"/> a second name, <paramref name="link"/> (which must not
    /// exist), for the same contents on the disk; false where the system or the file system has no such names (the
    /// caller then copies). An <see cref="IOException"/> when the system has them and the link failed.</summary>
    public virtual bool TryLink(string existing, string link) => HardLink.TryCreate(existing, link);

    public virtual void Copy(string from, string to) => File.Copy(from, to, overwrite: true);

    /// <summary>Writes a whole file so that a reader sees either the old or the new contents: temporary file,
    /// flush to disk, then rename over the target.</summary>
    public void WriteAllBytesAtomic(string path, byte[] data)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var s = Create(tmp))
            {
                Write(s, data);
                Flush(s);
            }
            Move(tmp, path);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    public virtual void WriteAllBytes(string path, byte[] data) => File.WriteAllBytes(path, data);
}

/// <summary>A file system that fails on the chosen call of a chosen step (for fault-injection tests).</summary>
public sealed class FaultyFileSystem : FileSystem
{
    public enum Step { Create, Write, Flush, Move, Copy, MoveAside, Link }

    private readonly Dictionary<Step, int> counts = new();

    /// <summary>The step and its 1-based call number that throws, or none.</summary>
    public (Step step, int call)? FailAt { get; set; }

    /// <summary>The failure a read of a path raises (an unreadable file), or none to read it.</summary>
    public Func<string, Exception?>? ReadFault { get; set; }

    /// <summary>Called at every step before it runs (a test may hold a writer there).</summary>
    public Action<Step>? BeforeStep { get; set; }

    private void Check(Step step)
    {
        BeforeStep?.Invoke(step);
        counts[step] = counts.GetValueOrDefault(step) + 1;
        if (FailAt is { } f && f.step == step && f.call == counts[step])
            throw new IOException($"injected failure at {step} #{f.call}");
    }

    public override Stream Create(string path) { Check(Step.Create); return base.Create(path); }

    public override void Write(Stream s, ReadOnlySpan<byte> data)
    {
        if (FailAt is { step: Step.Write } f && f.call == counts.GetValueOrDefault(Step.Write) + 1)
        {
            // a torn write: half the bytes reach the file before the failure
            s.Write(data[..(data.Length / 2)]);
        }
        Check(Step.Write);
        base.Write(s, data);
    }

    public override byte[] ReadAllBytes(string path) => ReadFault?.Invoke(path) is { } e ? throw e : base.ReadAllBytes(path);
    public override string ReadAllText(string path) => ReadFault?.Invoke(path) is { } e ? throw e : base.ReadAllText(path);
    public override bool Holds(string path, ReadOnlySpan<byte> expected, out long length) =>
        ReadFault?.Invoke(path) is { } e ? throw e : base.Holds(path, expected, out length);
    public override byte[] ReadStoredFile(string path) => ReadFault?.Invoke(path) is { } e ? throw e : base.ReadStoredFile(path);
    public override string MoveAside(string path) { Check(Step.MoveAside); return base.MoveAside(path); }
    public override void Flush(Stream s) { Check(Step.Flush); base.Flush(s); }
    public override void Move(string from, string to) { Check(Step.Move); base.Move(from, to); }
    public override void Copy(string from, string to) { Check(Step.Copy); base.Copy(from, to); }
    public override bool TryLink(string existing, string link) { Check(Step.Link); return !NoLinks && base.TryLink(existing, link); }

    /// <summary>Behaves as a file system without a second name for a file (<see cref="FileSystem.TryLink"/>).</summary>
    public bool NoLinks { get; set; }
}
