using System.Globalization;
using Kelva.Engine;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Windows;

namespace Kelva.Game.Content.Patch;

/// <summary>
/// The window that stays up while the patcher works: "CONNECTING" with cycling dots and the mascot while requests
/// run, a bar with the percentage fed by the patcher's progress event, and at the end a full-screen touch button.
/// </summary>
public class UIPatchProgress : Window
{
    /// <summary>Seconds between two steps of the dots.</summary>
    public const float DotInterval = 2f;

    public GameObject? panelPatch;
    public Text? progressText;
    public Slider? sliderProgress;
    public UIButton? touchScreen;
    public GameObject? touchText;
    public GameObject? objPelko;
    public Text? loadingText;
    public float timer;
    public string baseText = "CONNECTING";
    public string addText = "...";
    public bool disp;
    public Action? callbackTouch;

    protected override void Update()
    {
        base.Update();
        if (!disp) return;
        timer += Time.deltaTime;
        if (timer > DotInterval)
        {
            addText = new string('.', (addText.Length + 1) % 4);
            timer = 0f;
            if (loadingText is not null) loadingText.text = baseText + addText;
        }
    }

    /// <summary>Opens the window with its background alone, while the player is asked.</summary>
    public void OpenBG()
    {
        panelPatch?.SetActive(false);
        touchScreen?.gameObject.SetActive(false);
        touchText?.SetActive(false);
        Open();
    }

    /// <summary>Starts listening to the patcher; the bar itself shows up with the first report.</summary>
    public void OpenPatch()
    {
        if (progressText is not null) progressText.text = "0.0%";
        if (sliderProgress is not null) sliderProgress.value = 0f;
        PatchManager.AddEventProgress(PatchProgress);
        SetLoading(true);
    }

    /// <summary>The progress handler; the file counts are not shown.</summary>
    public void PatchProgress(int nowFile, int maxFile, int nowByte, int totalByte)
    {
        panelPatch?.SetActive(true);
        // nothing to fetch (a patch of package copies only) counts as done
        float fraction = totalByte == 0 ? 1f : nowByte / (float)totalByte;
        if (sliderProgress is not null) sliderProgress.value = fraction;
        if (progressText is not null) progressText.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0}%", fraction * 100f);
    }

    public void TerminatePatch()
    {
        panelPatch?.SetActive(false);
        PatchManager.DelEventProgress(PatchProgress);
        SetLoading(false);
    }

    public void ClosePatch()
    {
        TerminatePatch();
        panelPatch?.SetActive(false);
        Close();
    }

    public void OpenTouchScreen(Action callback)
    {
        callbackTouch = callback;
        TerminatePatch();
        touchScreen?.gameObject.SetActive(true);
        touchText?.SetActive(true);
        if (touchScreen is not null) touchScreen.interactable = true;
    }

    /// <summary>Every press runs the stored callback again; the button stays up.</summary>
    public void OnClick_TouchScreen() => callbackTouch?.Invoke();

    public void SetLoading(bool disp)
    {
        timer = 0f;
        this.disp = disp;
        objPelko?.SetActive(disp);
        addText = "";
        if (loadingText is not null) loadingText.text = disp ? baseText : "";
    }
}
