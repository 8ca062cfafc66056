using System.Collections;
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Core;

namespace Kelva.Game.Content.Patch;

// Fetching one file from the patch server, copying one out of the package, storing one in the patch folder,
// and the progress event.
public partial class PatchManager
{
    public delegate void PatchProgress(int nowFile, int maxFile, int nowByte, int totalByte);

    /// <summary>Attempts of one fetch or copy.</summary>
    public const int MaxRetry = 5;

    private const float RetryPause = 2f;
    private const float LongRetryPause = 10f;

    /// <summary>What a fetch takes beyond the size its list names; a body past it is no copy of that file.</summary>
    public const long ListedSizeMargin = 64 * 1024;

    /// <summary>What a fetch of a file the list does not size (the version and the list itself) takes at most.</summary>
    public const long UnlistedFileLimit = 8 * 1024 * 1024;

    public int progressTotalNum;
    public int progressTotalSize;
    public int progressDownNum;
    public int progressDownSize;

    /// <summary>Starts with a listener that does nothing, so that a report always has a receiver.</summary>
    public PatchProgress patchProgress = delegate { };

    /// <summary>The patch folder, ending with "/".</summary>
    public static string PatchFolder => SystemRoot.GetLocalSavePath(PatchDirectory);

    public static string GetPatchPath(string file) => SystemRoot.GetLocalSavePath(PatchDirectory + file);

    public static void AddEventProgress(PatchProgress callback)
    {
        if (Instance is { } self) self.patchProgress += callback;
    }

    public static void DelEventProgress(PatchProgress callback)
    {
        if (Instance is { } self) self.patchProgress = (self.patchProgress - callback) ?? delegate { };
    }

    public void CallPatchProgress(int nowFile, int maxFile, int nowByte, int totalByte) =>
        patchProgress(nowFile, maxFile, nowByte, totalByte);

    private void ReportUnchangedProgress() =>
        CallPatchProgress(progressDownNum, progressTotalNum, progressDownSize, progressTotalSize);

    /// <summary>
    /// Stores <paramref name="bytes"/> as the patch file <paramref name="name"/>, creating its folders. The bytes go
    /// to a temporary file first, which is read back and compared by MD5 before it replaces an existing file, so
    /// an older good copy is never overwritten by a torn one. False (with a warning) when the name would leave the
    /// patch folder or any step fails.
    /// </summary>
    public static bool SaveFile(string name, byte[] bytes)
    {
        string? path = SafePatchPath(name);
        if (path is null)
        {
            Debug.LogWarning("save error. unsafe file name[" + name + "]");
            return false;
        }
        var fs = FileSystem.Current;
        string tmp = path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) fs.CreateDirectory(dir);
            using (var stream = fs.Create(tmp))
            {
                fs.Write(stream, bytes);
                fs.Flush(stream);
            }
            string expected = MD5.GetHash(bytes);
            string stored = MD5.GetHash(fs.ReadAllBytes(tmp));
            if (stored != expected)
                throw new IOException("stored file differs from the data, md5[" + stored + "] expected[" + expected + "]");
            fs.Move(tmp, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning("save error. File[" + name + "] Error[" + e.Message + "]");
            try { fs.Delete(tmp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The local path of a key, or null when the key could resolve outside the patch folder.</summary>
    private static string? SafePatchPath(string name)
    {
        if (!PatchFileInfo.IsSafeName(name)) return null;
        string root = Path.GetFullPath(PatchFolder);
        string full = Path.GetFullPath(GetPatchPath(name));
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length ? full : null;
    }

    /// <summary>Fetches <paramref name="file"/> from the patch server; calls back once with its bytes, or with null
    /// after the last failed attempt. <paramref name="progressSize"/> (bytes, -1 for none) drives in-flight reports.</summary>
    public IEnumerator DownloadFile(string file, Action<byte[]?> callback, int progressSize)
    {
        // The time query keeps caches between here and the server from answering with an older copy.
        string stamp = Time.timeAsDouble.ToString("0.###", CultureInfo.InvariantCulture);
        string url = UriEscape.Escape(string.Format(CultureInfo.InvariantCulture, "{0}{1}?patch={2}",
            NetworkManager.patchConnectURL, file, stamp));

        for (int retry = 0; ; retry++)
        {
            var request = WebRequest.Get(url);
            // an endless or oversized answer ends the attempt instead of filling memory
            request.maxBodyBytes = progressSize >= 0 ? progressSize + ListedSizeMargin : UnlistedFileLimit;
            request.SendWebRequest();
            while (!request.isDone)
            {
                float part = request.downloadProgress;
                // a request that ended meanwhile reads as complete; its outcome is reported below instead
                if (request.isDone) break;
                if (progressSize >= 1 && part > 0f)
                    CallPatchProgress(progressDownNum, progressTotalNum, Saturate(progressDownSize + (long)(part * progressSize)), progressTotalSize);
                yield return new WaitForEndOfFrame();
            }

            if (request.result != WebRequestResult.Success)
            {
                Debug.LogWarning("download error. Error[" + request.error + "] URL[" + url + "] Retry[" + retry + "]");
            }
            else if (request.data.Length > 0)
            {
                byte[] data = request.data;
                Debug.Log("patch download success. File[" + file + "] Size[" + data.Length + "]");
                request.Dispose();
                callback(data);
                yield break;
            }
            else
            {
                Debug.LogWarning("download error. zero byte. URL[" + url + "] Retry[" + retry + "]");
            }

            request.Dispose();
            ReportUnchangedProgress();
            yield return new WaitForSeconds(retry % MaxRetry == MaxRetry - 1 ? LongRetryPause : RetryPause);
            if (retry + 1 >= MaxRetry)
            {
                callback(null);
                yield break;
            }
        }
    }

    /// <summary>Copies <paramref name="file"/> out of the application package; calls back once with its bytes or
    /// with null. <paramref name="progressSize"/> is accepted for symmetry with the fetch and not used.</summary>
    public IEnumerator CopyStreamingFile(string file, Action<byte[]?> callback, int progressSize)
    {
        Debug.LogWarning("CopyStreamingFile[" + file + "]");
        // The package folder is a plain path here, which the request reads as a local file.
        string url = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.streamingAssetsPath, file);

        for (int retry = 0; ; retry++)
        {
            var request = WebRequest.Get(url).SendWebRequest();
            while (!request.isDone) yield return new WaitForEndOfFrame();

            if (request.result != WebRequestResult.Success)
            {
                Debug.LogWarning("copy error. Error[" + request.error + "] URL[" + url + "] Retry[" + retry + "]");
            }
            else if (request.data.Length > 0)
            {
                byte[] data = request.data;
                request.Dispose();
                callback(data);
                yield break;
            }
            else
            {
                Debug.LogWarning("copy error. zero byte. URL[" + url + "] Retry[" + retry + "]");
            }

            request.Dispose();
            ReportUnchangedProgress();
            if (retry % MaxRetry == MaxRetry - 1) yield return new WaitForSeconds(LongRetryPause);
            if (retry + 1 >= MaxRetry)
            {
                callback(null);
                yield break;
            }
        }
    }
}
