using System.Collections;
using Kelva.Engine;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Figures;

namespace Kelva.Game.Scenes.Summon;

/// <summary>
/// The card that reveals one drawn figure: its face shows the captured figure card, its back and class face come
/// from the face set of the figure's rarity frame. The animator's clips mark the phases of a reveal by their
/// names: "summon_start" and "summon_rarity" may be skipped, "summon_get" shows the figure and ends the reveal
/// once it has played through.
/// </summary>
public class SummonEffect : Behaviour
{
    public const string MainTexture = "_MainTex";
    public const string StartClip = "summon_start";
    public const string RarityClip = "summon_rarity";
    public const string GetClip = "summon_get";
    public const float RevealDelay = 0.1f;


    public string[] readyStateName = ["summon_ready_0", "summon_ready_1", "summon_ready_2"];
    public string[] rarityStateName = ["summon_rarity_01", "summon_rarity_02", "summon_rarity_03"];
    public string skipStateName = "summon_skip";
    public MeshRenderer? backSide;
    public MeshRenderer? classSide;
    public MeshRenderer? card;
    public GameObject? effectRoot;
    public Animator? anim;
    public Texture2D?[] blackCards = [];
    public Texture2D?[] bronzeCards = [];
    public Texture2D?[] silverCards = [];
    public Texture2D?[] goldCards = [];

    [NonCloned] public bool isPlaying;
    [NonCloned] public bool enableSkip;
    [NonCloned] public bool enableSkipNext;
    [NonCloned] public PlayerData.KelvaInfo? kelvaInfo;

    protected override void Awake() => effectRoot?.SetActive(false);

    /// <summary>Puts the captured figure card on the face, and the back and class face of its rarity frame.</summary>
    public void SetCards(PlayerData.KelvaInfo info, Texture? texture)
    {
        kelvaInfo = info;
        if (card is not null) card.material.SetTexture(MainTexture, texture);

        var set = FaceSet(info.iconFrameRarity);
        var (index, offset) = ClassFace(info.classType);
        if (backSide is not null) backSide.material.SetTexture(MainTexture, At(set, 0));
        if (classSide is not null)
        {
            var material = classSide.material;
            material.SetTexture(MainTexture, At(set, index));
            material.SetTextureOffset(MainTexture, new Vector2(offset, material.GetTextureOffset(MainTexture).Y));
        }
    }

    /// <summary>The face set of a rarity frame; a frame outside the known ones takes the black set.</summary>
    public Texture2D?[] FaceSet(int iconFrameRarity)
    {
        switch (iconFrameRarity)
        {
            case -1: return blackCards;
            case 0 or 3: return silverCards;
            case 1 or 2: return bronzeCards;
            case 4 or 5: return goldCards;
            default:
                Debug.LogWarning("SummonEffect: no card faces for the rarity frame " + iconFrameRarity + "; the black ones are shown");
                return blackCards;
        }
    }

    /// <summary>The class face's index in a set and its horizontal offset; a class outside the table shows the
    /// first face without offset.</summary>
    public static (int index, float offset) ClassFace(ChampionDB.ChampionClass classType)
    {
        switch (classType)
        {
            case ChampionDB.ChampionClass.Blade: return (1, 0f);
            case ChampionDB.ChampionClass.Bowman: return (1, 0.5f);
            case ChampionDB.ChampionClass.Spear: return (2, 0f);
            case ChampionDB.ChampionClass.Cavalier: return (2, 0.5f);
            case ChampionDB.ChampionClass.Mage: return (3, 0f);
            case ChampionDB.ChampionClass.Stalker: return (3, 0.5f);
            case ChampionDB.ChampionClass.Fury: return (4, 0f);
            case ChampionDB.ChampionClass.Arbiter: return (4, 0.5f);
            case ChampionDB.ChampionClass.Wrath: return (5, 0f);
            case ChampionDB.ChampionClass.Eclipse: return (6, 0f);
            case ChampionDB.ChampionClass.Echo: return (5, 0.5f);
            case ChampionDB.ChampionClass.Outsider: return (7, 0f);
            default:
                Debug.LogWarning("Illegal Class Type: " + classType);
                return (0, 0f);
        }
    }

    private static Texture2D? At(Texture2D?[] set, int index) => index < set.Length ? set[index] : null;

    /// <summary>The reveal state of the figure on the card: the first card of a summon stands ready, the later
    /// ones show their rarity. A rarity 5 figure takes one of two states by chance.</summary>
    public string StateName(bool isFirst)
    {
        var rarity = kelvaInfo?.rarity ?? 0;
        var index = rarity switch
        {
            < 4 => 0,
            5 => EngineRandom.Range(0, 100) % 2 == 0 ? 1 : 2,
            _ => 1,
        };
        return (isFirst ? readyStateName : rarityStateName)[index];
    }

    public void Play(bool isFirst)
    {
        StopAllTasks();
        StartTask(Reveal(StateName(isFirst)));
    }

    public void PlaySkip()
    {
        StopAllTasks();
        StartTask(Reveal(skipStateName));
    }

    /// <summary>Hides the card and stops the reveal; <see cref="isPlaying"/> keeps its value.</summary>
    public void Stop()
    {
        effectRoot?.SetActive(false);
        StopAllTasks();
    }

    private IEnumerator Reveal(string stateName)
    {
        isPlaying = true;
        enableSkip = false;
        enableSkipNext = false;
        effectRoot?.SetActive(true);
        if (anim is null)
        {
            // nothing would ever end the reveal: the card is shown as it stands
            Debug.LogError("SummonEffect: no animator; the reveal " + stateName + " ends at once");
            isPlaying = false;
            yield break;
        }
        anim.Play(stateName, 0);
        yield return new WaitForSeconds(RevealDelay);
        while (true)
        {
            var clips = anim.GetCurrentAnimatorClipInfo(0);
            var name = clips.Length > 0 ? clips[0].clip.name : "";
            if (name.Contains(GetClip, StringComparison.Ordinal) && anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f)
            {
                isPlaying = false;
                yield break;
            }
            enableSkip = name.Contains(RarityClip, StringComparison.Ordinal) || name.Contains(StartClip, StringComparison.Ordinal);
            enableSkipNext = name.Contains(GetClip, StringComparison.Ordinal);
            yield return null;
        }
    }
}
