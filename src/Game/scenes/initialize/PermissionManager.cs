using System.Collections;
using Kelva.Engine;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.Initialize;

/// <summary>The camera permission check of the first scene; there is no way into the game without it.</summary>
public class PermissionManager : Behaviour
{
    public const string CameraPermission = "android.permission.CAMERA";

    public ConfirmDialog? dialog;
    public bool isRequesting;

    private static IPermissions? Permissions => World.Current.Services.TryGet<IPermissions>();

    public IEnumerator CheckPermission()
    {
        yield return new WaitForSeconds(0.1f);
        while (true)
        {
            yield return RequestUserAuthorization();
            if (HasUserAuthorization()) yield break;
            if (dialog is null)
            {
                Debug.LogError("PermissionManager.CheckPermission: the camera permission was refused and there is no dialog to say so; quitting");
                Application.Quit();
                while (!World.Current.QuitRequested) yield return new WaitForSeconds(0.1f);
            }
            else
            {
                // either button quits: there is no way into the game without the camera
                dialog.Open(null, null, _ => Application.Quit(), null, null, true, true);
                while (!dialog.isClose) yield return new WaitForSeconds(0.1f);
            }
            yield return new WaitForSeconds(0.1f);
        }
    }

    public IEnumerator RequestUserAuthorization()
    {
        isRequesting = true;
        Permissions?.RequestPermission(CameraPermission);
        yield return WaitForcus();
        isRequesting = false;
    }

    public IEnumerator WaitForcus() => WaitForcus(() => isRequesting);

    /// <summary>Waits while a permission prompt is up: until <paramref name="isRequesting"/> turns false (the
    /// focus came back) or 0.5 s have passed, since a prompt answered from memory never takes the focus.</summary>
    public static IEnumerator WaitForcus(Func<bool> isRequesting)
    {
        var timer = 0f;
        while (true)
        {
            if (!isRequesting()) yield break;
            timer += Time.deltaTime;
            if (timer > 0.5f) yield break;
            yield return null;
        }
    }

    /// <summary>The storage-write permission of the screens that save or read pictures: asked for when missing, the
    /// prompt waited out as <see cref="WaitForcus(Func{bool})"/> does while the owner's flag marks it
    /// (<paramref name="setRequesting"/>, read back through <paramref name="isRequesting"/>, which the owner's focus hook
    /// clears), and the answer given to <paramref name="setGranted"/> a frame later.</summary>
    public static IEnumerator CheckStoragePermission(Func<bool> isRequesting, Action<bool> setRequesting, Action<bool> setGranted)
    {
        setGranted(false);
        var permissions = Permissions;
        if (permissions is not null && !permissions.HasPermission(Permission.ExternalStorageWrite))
        {
            Debug.Log("RequestUserPermission(Permission.ExternalStorageWrite)");
            permissions.RequestPermission(Permission.ExternalStorageWrite);
            setRequesting(true);
            yield return WaitForcus(isRequesting);
            setRequesting(false);
        }
        yield return null;
        var granted = permissions?.HasPermission(Permission.ExternalStorageWrite) == true;
        Debug.Log(granted ? "PermissionCode.Authorized(Android)" : "Not Authorized(Android)");
        setGranted(granted);
    }

    public bool HasUserAuthorization() => Permissions?.HasPermission(CameraPermission) ?? false;

    protected override void OnApplicationFocus(bool focused) => StartTask(FocusChanged(focused));

    private IEnumerator FocusChanged(bool focused)
    {
        yield return null;
        if (isRequesting && focused) isRequesting = false;
    }
}
