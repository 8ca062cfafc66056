using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.UI.Controls;
using Kelva.Game.UI.Tweens;

namespace Kelva.Game.Figures;

/// <summary>
/// The figure card: the composed figure inside a frame with rank, class, name, hit points and attack. A tap
/// cycles between the normal view, a zoomed view and the figure without its frame.
/// </summary>
public class UIFigureCard : Behaviour
{
    public enum Mode { Normal = 0, Zoom = 1, NoFrame = 2, ModeMax = 3 }

    public const int SpecialFigureId = 408;
    public const int SpecialFigureStage = 101;
    public const string UnknownName = "?????";
    public static readonly Color BonusColor = new(1f, 240f / 255f, 0f, 1f);

    public bool enableZoom = true;
    public UIKelvaGraphImage? kelvaGraphImage;
    public GameObject? decorationRoot;
    public Text? nameText;
    public Image? classNameImage;
    public UIClassIcon? classIcon;
    public Image? rankImage;
    public Image? frameImage;
    public Text? hpText;
    public Text? atkText;
    public GameObject? background;
    public TweenPosition? panelPositionTween;
    public TweenRotation? panelRotationTween;
    public TweenScale? panelScaleTween;
    public TweenCanvasAlpha? decorationAlphaTween;
    public TweenAlpha? backgroundAlphaTween;
    public UIButton? panelButton;
    public UIButton? fullButton;
    public Sprite?[] frameSprites = [];
    public Sprite?[] rankSprites = [];
    public Sprite?[] classNameSprites = [];
    [NonCloned] public Mode mode;

    protected override void Awake()
    {
        // a card copied or built after the atlases came takes its pictures now
        FigureArt.Dress(this);
        mode = Mode.Normal;
        ChangeMode(Mode.Normal);
    }

    public void SetFigureCard(int championId, Action<bool>? callback, bool combined) =>
        SetFigureCard(new PlayerData.KelvaInfo(championId, championId, championId), callback, combined);

    public void SetFigureCard(int headId, int bodyId, int landId, Action<bool>? callback, bool combined) =>
        SetFigureCard(new PlayerData.KelvaInfo(headId, bodyId, landId), callback, combined);

    public void SetFigureCard(int[] ids, Action<bool>? callback, bool combined) =>
        SetFigureCard(new PlayerData.KelvaInfo(ids), callback, combined);

    /// <summary>Fills the card from a figure; the callback gets true once the figure is shown, false when a part of
    /// its image failed. A fill that comes while the image still loads waits for that load and is applied when it
    /// ends; of several waiting fills only the last is applied, and the others are answered false at once.</summary>
    public void SetFigureCard(PlayerData.KelvaInfo figure, Action<bool>? callback, bool combined)
    {
        ArgumentNullException.ThrowIfNull(figure);
        if (filling)
        {
            var dropped = pending;
            pending = new Fill(figure, callback, combined);
            dropped?.callback?.Invoke(false);
            return;
        }
        Apply(new Fill(figure, callback, combined));
    }

    /// <summary>True from a fill until its image has loaded.</summary>
    public bool isFilling => filling;

    private sealed record Fill(PlayerData.KelvaInfo figure, Action<bool>? callback, bool combined);

    [NonSerialized] private bool filling;
    [NonSerialized] private Fill? pending;

    private void Apply(Fill fill)
    {
        var figure = fill.figure;
        var classType = (int)figure.classType;
        var frameRarity = figure.iconFrameRarity;
        classIcon?.SetIcon(classType, frameRarity);
        if (rankImage is not null)
        {
            rankImage.gameObject.SetActive(figure.rarity > 0);
            FigureSprites.Put(rankImage, FigureSprites.At(rankSprites, figure.rarity));
        }
        FigureSprites.Put(frameImage, FigureSprites.At(frameSprites, FigureRarity.Index(frameRarity)));
        if (fill.combined)
        {
            Write(hpText, figure.battleHp, figure.combineHpBonusCount > 0);
            Write(atkText, figure.battleAttack, figure.storyBonusCount > 0);
        }
        else
        {
            Write(hpText, figure.profileHp, null);
            Write(atkText, figure.profileAttack, null);
        }
        FigureSprites.Put(classNameImage, FigureSprites.At(classNameSprites, classType));

        var image = kelvaGraphImage;
        if (image is null)
        {
            if (nameText is not null) nameText.text = figure.name;
            fill.callback?.Invoke(true);
            return;
        }
        filling = true;
        image.gameObject.SetActive(false);
        void Loaded(bool ok)
        {
            filling = false;
            if (IsDestroyed || image == null)
            {
                fill.callback?.Invoke(false);
                return;
            }
            // the next fill starts before this one is answered, so a fill made by the answer comes after it
            if (pending is { } next)
            {
                pending = null;
                Apply(next);
            }
            else image.gameObject.SetActive(true);
            fill.callback?.Invoke(ok);
        }
        if (figure.headId == SpecialFigureId && figure.bodyId == SpecialFigureId && figure.landId == SpecialFigureId)
        {
            var cleared = PlayerData.stage?.GetStageInfo(SpecialFigureStage)?.isCleared == true;
            if (nameText is not null) nameText.text = cleared ? figure.name : UnknownName;
            image.DetachHead();
            image.DetachBody();
            image.LoadLand(figure.landId, Loaded, cleared);
        }
        else
        {
            if (nameText is not null) nameText.text = figure.name;
            image.Load(figure.headId, figure.bodyId, figure.landId, Loaded);
        }
    }

    public void OnClickButton()
    {
        if (!enableZoom) return;
        AudioManager.PlaySE(mode == Mode.NoFrame ? "CANCEL_1" : "BUTTON_PUSH_1", 1f);
        ChangeMode((Mode)(((int)mode + 1) % (int)Mode.ModeMax));
    }

    public void ChangeMode(Mode next)
    {
        var previous = mode;
        mode = next;
        if (next == previous)
        {
            Refresh();
            return;
        }
        decorationRoot?.SetActive(true);
        if (panelButton is not null) panelButton.interactable = false;
        fullButton?.gameObject.SetActive(false);
        background?.SetActive(true);
        switch (next)
        {
            case Mode.Normal:
                decorationAlphaTween?.Play("FadeIn");
                PlayPanel("Reduction");
                backgroundAlphaTween?.Play("FadeOut");
                break;
            case Mode.Zoom:
                PlayPanel("Zoom");
                backgroundAlphaTween?.Play("FadeIn");
                break;
            case Mode.NoFrame:
                decorationAlphaTween?.Play("FadeOut");
                break;
        }
    }

    public void OnFinishedTween() => Refresh();

    /// <summary>The resting state of the current view.</summary>
    public void Refresh()
    {
        decorationRoot?.SetActive(mode != Mode.NoFrame);
        if (panelButton is not null) panelButton.interactable = mode == Mode.Normal;
        fullButton?.gameObject.SetActive(mode != Mode.Normal);
        background?.SetActive(mode != Mode.Normal);
    }

    private void PlayPanel(string key)
    {
        panelPositionTween?.Play(key);
        panelRotationTween?.Play(key);
        panelScaleTween?.Play(key);
    }

    private static void Write(Text? text, int value, bool? bonus)
    {
        if (text is null) return;
        text.text = value.ToString(CultureInfo.InvariantCulture);
        if (bonus is { } b) text.color = b ? BonusColor : Color.white;
    }
}
