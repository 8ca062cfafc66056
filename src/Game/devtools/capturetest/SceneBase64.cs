using System.Collections;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.DevTools.CaptureTest;

/// <summary>
/// The capture and upload test: "Capture" takes what <see cref="renderCamera"/> renders as a JPEG and writes it as
/// base64 text into the data folder ("base64.txt"); "Put" uploads a file prepared beforehand
/// ("Upload/base64.txt" under the data folder) as it stands to the pre-signed address of
/// <see cref="UploadSettings"/>, and logs the answer. The address's query never reaches the log.
/// </summary>
public class SceneBase64 : Behaviour
{
    public const string CaptureFile = "base64.txt";
    public const string UploadFile = "Upload/base64.txt";

    public Camera? renderCamera;

    public static string CapturePath => Application.persistentDataPath + "/" + CaptureFile;
    public static string UploadPath => Application.persistentDataPath + "/" + UploadFile;

    public void OnClick_Capture()
    {
        if (CameraCapture.Jpeg(renderCamera, opaque: true) is not { } jpeg) return;
        var text = Convert.ToBase64String(jpeg);
        Debug.Log(text);
        try
        {
            File.WriteAllText(CapturePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("SceneBase64.OnClick_Capture() : " + CapturePath + " could not be written: " + e.Message);
            return;
        }
        Debug.Log(CapturePath);
    }

    public void OnClick_Put() => StartTask("StartUpload");

    private IEnumerator StartUpload()
    {
        Debug.Log("StartUpload");
        var address = UploadSettings.Resolve();
        if (address.Length == 0)
        {
            Debug.LogWarning(UploadSettings.NotSetMessage);
            yield break;
        }
        if (!UploadSettings.IsAllowed(address))
        {
            Debug.LogWarning("upload address refused (https only, plain http to this machine only): " + UploadSettings.WithoutQuery(address));
            yield break;
        }
        var path = UploadPath;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Read File failed: " + path);
            yield break;
        }
        Debug.Log("Read File: " + path);

        using var request = WebRequest.Put(address, bytes);
        Debug.Log("SendWebRequest: " + UploadSettings.WithoutQuery(address));
        yield return request.SendWebRequest();

        if (request.isNetworkError || request.isHttpError) Debug.Log(UploadSettings.Redact(request.error ?? "", address));
        else Debug.Log("Upload complete!");
        foreach (var (name, value) in request.GetResponseHeaders() ?? new Dictionary<string, string>())
            Debug.Log(UploadSettings.Redact(name + " : " + value, address));
        Debug.Log(UploadSettings.Redact("text: " + request.text, address));
    }
}
