using System.Collections;
using Kelva.Game.Core;
using Kelva.Game.Figures;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Scenes.QR;

/// <summary>The camera picture while a camera run reads; it closes itself when the run ends.</summary>
public class QRReadCameraWindow : Window
{
    private static readonly InstanceSlot<QRReadCameraWindow> slot = new();

    public static QRReadCameraWindow? instance => slot.Value;

    private bool reading;

    /// <summary>From <see cref="Open"/> until <see cref="Closed"/>.</summary>
    public bool isReading => reading;

    protected override void Awake()
    {
        base.Awake();
        slot.Claim(this);
    }

    protected override void OnEnable() => slot.Claim(this);

    public override void Open()
    {
        reading = true;
        base.Open();
        StartTask(Reading());
    }

    private IEnumerator Reading()
    {
        while (!isDisplay) yield return null;
        var reader = QRCode.instance;
        reader?.StartReadCamera();
        while (reader is not null && reader.isCameraMode) yield return null;
        Close();
    }

    /// <summary>Stops the run; the window closes on the next frame with no outcome.</summary>
    public void OnClickClose() => QRCode.instance?.StopReadCamera();

    public override void Closed()
    {
        reading = false;
        base.Closed();
    }
}
