namespace Kelva.Engine;

/// <summary>Runtime permissions, asked by their Android names.</summary>
public interface IPermissions
{
    bool HasPermission(string permission);

    /// <summary>Shows the system prompt. The answer arrives in a later frame; the application loses focus while the
    /// prompt is up and regains it when it closes, as on the phone.</summary>
    void RequestPermission(string permission);

    /// <summary>A prompt is up.</summary>
    bool isPrompting { get; }
}

public static class Permission
{
    public const string Camera = "android.permission.CAMERA";
    public const string ExternalStorageWrite = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string ExternalStorageRead = "android.permission.READ_EXTERNAL_STORAGE";
}
