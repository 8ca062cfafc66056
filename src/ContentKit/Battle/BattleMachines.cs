using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Battle;

namespace Kelva.ContentKit.Battle;

/// <summary>
/// The battle's animator assets, made in code: the figure's own machine (run-up and strike), the model's poses, the
/// event boss's poses, the two drawn cards, the spell, the banners and the wipe.
/// </summary>
/// <remarks>
/// A figure object rests at its side's origin and runs toward the other side along the side's -x: the enemy's side is
/// turned half round, so one set of strikes serves both sides (the event boss's own half turn does not change where
/// its position moves). The model's poses move the two anchor parents "body_pos/body" and
/// "body_pos/body/head_pos/head"; the placement of the parts under them stays untouched. As the figure's placement
/// lays the body anchor's vertical along the model's z, "Model" is turned -90 degrees about x (z up) and "body_pos"
/// +90 back, so that "body_pos/body" and everything below it lie in the picture plane x-y, facing the camera, at rest.
/// </remarks>
public static class BattleMachines
{
    public const string Idle = "Idle";
    public const string HitEvent = "Damage";
    public const string SoundEvent = "PlaySe";
    public const string SwingSound = "ATTACK_SWING";
    public const string FlipSound = "CARD_FLIP";

    /// <summary>The latest a strike may land: the turn ends 1.6 battle seconds after the strike begins.</summary>
    public const float LatestHit = 1.6f;

    /// <summary>The figure's strikes and draws.</summary>
    public static readonly IReadOnlyList<string> FigureStrikes = ["Attack", "Attack2", "AttackR", "AttackR2", "AttackB"];
    public static readonly IReadOnlyList<string> FigureDraws = ["Draw", "DrawR", "DrawB"];

    /// <summary>The model's strike states: "Attack" + card letter + "0" + compatibility code.</summary>
    public static IEnumerable<string> ModelStrikes(bool boss) =>
        from letter in KelvaChampion.cardName from code in boss ? new[] { 1 } : [1, 2, 3] select "Attack" + letter + "0" + code;

    public static IEnumerable<string> SigilStates() =>
        from g in new[] { "m", "f" } from n in new[] { 1, 2, 3 } select "eff_commandSigil_" + g + n;

    private const string Body = KelvaChampion.BodyPath;
    private const string Head = KelvaChampion.HeadPath;

    private static AnimationClip Clip(string name, float length, WrapMode wrap = WrapMode.Once) => new() { name = name, length = length, wrapMode = wrap };

    private static void Sound(AnimationClip clip, float time, string sound) => clip.AddEvent(new AnimationEvent
    {
        time = time, functionName = SoundEvent, stringParameter = sound, parameter = AnimationEventParameter.String,
    });

    // ---- the figure's own machine ----

    /// <summary>One strike: the figure backs off a step, runs <paramref name="reach"/> toward the other side (negative
    /// along the side's x), hops <paramref name="hop"/> high, swings, lands the hit and walks back.</summary>
    private static AnimationClip Strike(string name, float reach, float hop, float hit, float length)
    {
        var c = Clip(name, length);
        var back = -reach * 0.08f;
        var arrive = hit - 0.12f;
        c.SetCurve("", AnimatedProperty.PositionX, Curves.Eased((0, 0), (0.14f, back), (arrive, reach), (hit + 0.16f, reach), (length - 0.22f, 0), (length, 0)));
        c.SetCurve("", AnimatedProperty.PositionY, Curves.Eased((0, 0), (0.14f, 0), ((0.14f + arrive) / 2, hop), (arrive, 0), (length, 0)));
        Sound(c, hit - 0.1f, SwingSound);
        c.AddEvent(hit, HitEvent);
        return c;
    }

    public static AnimatorController Figure()
    {
        var m = new AnimatorController("FigureAnimator");
        var idle = Clip("figure_idle", 1f, WrapMode.Loop);
        idle.SetCurve("", AnimatedProperty.PositionX, Curves.Hold(1f, 0));
        idle.SetCurve("", AnimatedProperty.PositionY, Curves.Hold(1f, 0));
        m.AddState(Idle, idle);
        // sides stand 3 apart in a normal battle and 5 apart in the event battle, where the boss meets the strike
        m.AddState("Attack", Strike("figure_attack", -1.9f, 0.25f, 0.52f, 1.3f), returnToIdle: true);
        m.AddState("Attack2", Strike("figure_attack2", -2.0f, 0.75f, 0.6f, 1.45f), returnToIdle: true);
        m.AddState("AttackR", Strike("figure_attack_r", -3.3f, 0.3f, 0.6f, 1.45f), returnToIdle: true);
        m.AddState("AttackR2", Strike("figure_attack_r2", -3.4f, 0.9f, 0.68f, 1.55f), returnToIdle: true);
        m.AddState("AttackB", Strike("figure_attack_b", -1.7f, 0.15f, 0.64f, 1.5f), returnToIdle: true);
        // in a draw both run to the middle and clash
        m.AddState("Draw", Strike("figure_draw", -1.25f, 0.35f, 0.5f, 1.2f), returnToIdle: true);
        m.AddState("DrawR", Strike("figure_draw_r", -2.2f, 0.35f, 0.56f, 1.3f), returnToIdle: true);
        m.AddState("DrawB", Strike("figure_draw_b", -1.4f, 0.1f, 0.56f, 1.3f), returnToIdle: true);
        return m;
    }

    // ---- the model's poses ----

    /// <summary>The rest pose: every animated value at its resting value, so that each action ends cleanly.</summary>
    private static void Rest(AnimationClip c, float length, bool boss)
    {
        foreach (var path in boss ? BossModel.Layers : [Body, Head])
        {
            c.SetCurve(path, AnimatedProperty.RotationZ, Curves.Hold(length, 0));
            c.SetCurve(path, AnimatedProperty.ScaleX, Curves.Hold(length, 1));
            c.SetCurve(path, AnimatedProperty.ScaleY, Curves.Hold(length, 1));
            c.SetCurve(path, AnimatedProperty.PositionY, Curves.Hold(length, boss ? BossModel.Rest(path).Y : 0));
        }
    }

    /// <summary>Turns a figure's anchor parent in the picture plane by <paramref name="degrees"/>, counted as the
    /// camera sees the figure: "body_pos" turns the anchors' frame half round (the part pictures' x runs along its -x),
    /// so the frame's own turn about z runs the other way.</summary>
    private static void Lean(AnimationClip c, string path, AnimationCurve degrees) =>
        c.SetCurve(path, AnimatedProperty.RotationZ, Curves.Negated(degrees));

    // a texel of the part pictures in the anchor parents' frame
    private const float Texel = 0.00002f;

    /// <summary>A class's idle: its own breath, sway and nod, all loops of one period.</summary>
    private static AnimationClip ClassIdle(int classType)
    {
        var rnd = new Pictures.PictureRandom(classType, "idle");
        var period = 1.6f + rnd.Range(0, 1f);
        var c = Clip("model_idle" + classType.ToString("00", CultureInfo.InvariantCulture), period, WrapMode.Loop);
        c.SetCurve(Body, AnimatedProperty.ScaleY, Curves.Wave(period, 1f, 0.015f + rnd.Range(0, 0.015f)));
        c.SetCurve(Body, AnimatedProperty.ScaleX, Curves.Wave(period, 1f, 0.008f, 0.5f));
        Lean(c, Body, Curves.Wave(period, 0, 1f + rnd.Range(0, 2f), 0.25f));
        c.SetCurve(Body, AnimatedProperty.PositionY, Curves.Hold(period, 0));
        c.SetCurve(Head, AnimatedProperty.PositionY, Curves.Wave(period, 0, Texel * (8 + rnd.Range(0, 10)), 0.1f));
        Lean(c, Head, Curves.Wave(period, 0, 1.5f + rnd.Range(0, 2.5f), 0.6f));
        c.SetCurve(Head, AnimatedProperty.ScaleX, Curves.Hold(period, 1));
        c.SetCurve(Head, AnimatedProperty.ScaleY, Curves.Hold(period, 1));
        return c;
    }

    /// <summary>The strike pose of a card: Arcane casts (rises, head thrown back), Brute crouches and smashes, Quick
    /// snaps forward twice; an effective strike goes further, a weak one less far.</summary>
    private static AnimationClip ModelStrike(char letter, int code)
    {
        var k = code switch { 1 => 0.7f, 3 => 1.35f, _ => 1f };
        var length = code == 3 ? 1.45f : 1.3f;
        var c = Clip("model_attack_" + char.ToLowerInvariant(letter) + code.ToString(CultureInfo.InvariantCulture), length);
        float hit = code == 3 ? 0.6f : 0.52f, end = length - 0.2f;
        switch (letter)
        {
            case 'P':
                c.SetCurve(Body, AnimatedProperty.ScaleY, Curves.Eased((0, 1), (0.3f, 1 + 0.08f * k), (hit, 1 - 0.03f * k), (end, 1), (length, 1)));
                c.SetCurve(Body, AnimatedProperty.ScaleX, Curves.Eased((0, 1), (0.3f, 1 - 0.04f * k), (hit, 1 + 0.04f * k), (end, 1), (length, 1)));
                Lean(c, Body, Curves.Eased((0, 0), (0.3f, -4 * k), (hit, 7 * k), (end, 0), (length, 0)));
                Lean(c, Head, Curves.Eased((0, 0), (0.3f, -10 * k), (hit, 5 * k), (end, 0), (length, 0)));
                break;
            case 'G':
                c.SetCurve(Body, AnimatedProperty.ScaleY, Curves.Eased((0, 1), (0.3f, 1 - 0.1f * k), (hit, 1 + 0.06f * k), (end, 1), (length, 1)));
                c.SetCurve(Body, AnimatedProperty.ScaleX, Curves.Eased((0, 1), (0.3f, 1 + 0.1f * k), (hit, 1 - 0.04f * k), (end, 1), (length, 1)));
                Lean(c, Body, Curves.Eased((0, 0), (0.3f, -6 * k), (hit, 15 * k), (hit + 0.2f, 12 * k), (end, 0), (length, 0)));
                Lean(c, Head, Curves.Eased((0, 0), (hit, 6 * k), (end, 0), (length, 0)));
                break;
            default:
                c.SetCurve(Body, AnimatedProperty.ScaleX, Curves.Eased((0, 1), (0.25f, 1 - 0.08f * k), (hit, 1 + 0.05f * k), (end, 1), (length, 1)));
                c.SetCurve(Body, AnimatedProperty.ScaleY, Curves.Hold(length, 1));
                Lean(c, Body, Curves.Linear((0, 0), (0.25f, 10 * k), (hit - 0.08f, -4 * k), (hit, 9 * k), (end, 0), (length, 0)));
                Lean(c, Head, Curves.Linear((0, 0), (0.25f, 4 * k), (hit, -6 * k), (end, 0), (length, 0)));
                break;
        }
        c.SetCurve(Body, AnimatedProperty.PositionY, Curves.Eased((0, 0), (hit - 0.15f, Texel * 40 * k), (hit, 0), (length, 0)));
        return c;
    }

    /// <summary>The hit: the clip starts in its recoil, so a figure held at its first frame keeps that pose.</summary>
    private static AnimationClip Hurt(bool boss)
    {
        const float length = 0.55f;
        var c = Clip(boss ? "boss_hurt" : "model_hurt", length);
        if (boss)
        {
            foreach (var path in BossModel.Layers)
            {
                var y = BossModel.Rest(path).Y;
                c.SetCurve(path, AnimatedProperty.RotationZ, Curves.Linear((0, -7), (0.08f, 5), (0.16f, -4), (0.26f, 2), (length, 0)));
                c.SetCurve(path, AnimatedProperty.PositionY, Curves.Eased((0, y - 0.08f), (length, y)));
                c.SetCurve(path, AnimatedProperty.ScaleX, Curves.Eased((0, 0.95f), (length, 1)));
                c.SetCurve(path, AnimatedProperty.ScaleY, Curves.Eased((0, 0.95f), (length, 1)));
            }
            return c;
        }
        Lean(c, Body, Curves.Linear((0, -12), (0.1f, -6), (0.18f, -9), (length, 0)));
        c.SetCurve(Body, AnimatedProperty.ScaleX, Curves.Eased((0, 0.93f), (length, 1)));
        c.SetCurve(Body, AnimatedProperty.ScaleY, Curves.Eased((0, 1.05f), (length, 1)));
        c.SetCurve(Body, AnimatedProperty.PositionY, Curves.Hold(length, 0));
        Lean(c, Head, Curves.Linear((0, -14), (0.12f, -4), (0.2f, -8), (length, 0)));
        c.SetCurve(Head, AnimatedProperty.PositionY, Curves.Hold(length, 0));
        return c;
    }

    public static AnimatorController Model()
    {
        var m = new AnimatorController("ModelAnimator");
        var idle = Clip("model_idle", 1f, WrapMode.Loop);
        Rest(idle, 1f, boss: false);
        m.AddState(Idle, idle);
        var entry = Clip("model_entry", 0.8f);
        foreach (var path in new[] { Body, Head })
        {
            var pop = Curves.Eased((0, 0.05f), (0.4f, path == Body ? 1.12f : 1.18f), (0.62f, 0.97f), (0.8f, 1));
            entry.SetCurve(path, AnimatedProperty.ScaleX, pop);
            entry.SetCurve(path, AnimatedProperty.ScaleY, pop);
        }
        Lean(entry, Body, Curves.Eased((0, -20), (0.4f, 6), (0.8f, 0)));
        m.AddState("Entry", entry, returnToIdle: true);
        for (var cls = 1; cls <= 13; cls++) m.AddState("Idle" + cls.ToString("00", CultureInfo.InvariantCulture), ClassIdle(cls));
        foreach (var state in ModelStrikes(boss: false)) m.AddState(state, ModelStrike(state[6], state[^1] - '0'), returnToIdle: true);
        var draw = Clip("model_draw", 1.2f);
        Lean(draw, Body, Curves.Linear((0, 0), (0.35f, 11), (0.5f, 3), (0.56f, 9), (0.62f, 4), (1.0f, 0), (1.2f, 0)));
        draw.SetCurve(Body, AnimatedProperty.ScaleX, Curves.Eased((0, 1), (0.35f, 1.06f), (1.0f, 1), (1.2f, 1)));
        Lean(draw, Head, Curves.Linear((0, 0), (0.4f, 6), (0.55f, -6), (1.0f, 0), (1.2f, 0)));
        m.AddState("AttackDraw", draw, returnToIdle: true);
        m.AddState("Damage", Hurt(boss: false), returnToIdle: true);
        return m;
    }

    /// <summary>The event boss's poses on its own three layers: it hovers, spreads its cloak and flares its eyes.</summary>
    public static AnimatorController Boss()
    {
        var m = new AnimatorController("BossAnimator");
        const float period = 2.4f;
        var idle = Clip("boss_idle", period, WrapMode.Loop);
        foreach (var path in BossModel.Layers)
        {
            var y = BossModel.Rest(path).Y;
            var lag = path == BossModel.Back ? 0.15f : 0f;
            idle.SetCurve(path, AnimatedProperty.PositionY, Curves.Wave(period, y + 0.06f, 0.06f, lag));
            idle.SetCurve(path, AnimatedProperty.RotationZ, Curves.Hold(period, 0));
            idle.SetCurve(path, AnimatedProperty.ScaleX, path == BossModel.Back ? Curves.Wave(period, 1.02f, 0.03f, 0.25f) : Curves.Hold(period, 1));
            idle.SetCurve(path, AnimatedProperty.ScaleY, path == BossModel.Front ? Curves.Wave(period / 2, 1.03f, 0.03f) : Curves.Hold(period, 1));
        }
        m.AddState(Idle, idle);
        var entry = Clip("boss_entry", 1.4f);
        foreach (var path in BossModel.Layers)
        {
            var y = BossModel.Rest(path).Y;
            entry.SetCurve(path, AnimatedProperty.PositionY, Curves.Eased((0, y - 1.2f), (0.9f, y + 0.12f), (1.4f, y)));
            entry.SetCurve(path, AnimatedProperty.ScaleX, Curves.Eased((0, 0.5f), (0.9f, 1.05f), (1.4f, 1)));
            entry.SetCurve(path, AnimatedProperty.ScaleY, Curves.Eased((0, 0.2f), (0.9f, 1.05f), (1.4f, 1)));
            entry.SetCurve(path, AnimatedProperty.RotationZ, Curves.Hold(1.4f, 0));
        }
        m.AddState("Entry", entry, returnToIdle: true);
        foreach (var state in ModelStrikes(boss: true)) m.AddState(state, BossStrike(state[6]), returnToIdle: true);
        var draw = BossStrike('D');
        m.AddState("AttackDraw", draw, returnToIdle: true);
        m.AddState("Damage", Hurt(boss: true), returnToIdle: true);
        return m;
    }

    private static AnimationClip BossStrike(char letter)
    {
        const float length = 1.5f, hit = 0.64f;
        var c = Clip("boss_attack_" + char.ToLowerInvariant(letter), length);
        var spread = letter switch { 'G' => 1.35f, 'C' => 1.15f, _ => 1.25f };
        var lean = letter switch { 'G' => 9f, 'C' => 5f, 'D' => 4f, _ => -4f };
        foreach (var path in BossModel.Layers)
        {
            var y = BossModel.Rest(path).Y;
            c.SetCurve(path, AnimatedProperty.PositionY, Curves.Eased((0, y), (0.4f, y + 0.25f), (hit, y - 0.05f), (length - 0.25f, y), (length, y)));
            c.SetCurve(path, AnimatedProperty.RotationZ, Curves.Eased((0, 0), (0.4f, -lean * 0.5f), (hit, lean), (length - 0.25f, 0), (length, 0)));
            var sx = path == BossModel.Back ? spread : path == BossModel.Front ? 1.3f : 1.04f;
            c.SetCurve(path, AnimatedProperty.ScaleX, Curves.Eased((0, 1), (0.4f, sx), (hit + 0.1f, sx), (length - 0.2f, 1), (length, 1)));
            c.SetCurve(path, AnimatedProperty.ScaleY, Curves.Eased((0, 1), (0.4f, path == BossModel.Front ? 1.3f : 1.02f), (length - 0.2f, 1), (length, 1)));
        }
        return c;
    }

    // ---- the interface's machines ----

    /// <summary>The drawn cards: hidden until drawn, turned over by "Battle", then raised by "Win" or dropped by "Lose".</summary>
    public static AnimatorController Card()
    {
        var m = new AnimatorController("CardAnimator");
        var hidden = Clip("card_idle", 0.1f);
        hidden.SetCurve("", AnimatedProperty.ScaleX, Curves.Hold(0.1f, 0));
        hidden.SetCurve("", AnimatedProperty.ScaleY, Curves.Hold(0.1f, 0));
        m.AddState(Idle, hidden);
        var battle = Clip("card_battle", 0.2f);
        battle.SetCurve("", AnimatedProperty.ScaleX, Curves.Eased((0, 0), (0.15f, 1.05f), (0.2f, 1)));
        battle.SetCurve("", AnimatedProperty.ScaleY, Curves.Eased((0, 1.15f), (0.2f, 1)));
        battle.SetCurve("", AnimatedProperty.RotationZ, Curves.Hold(0.2f, 0));
        Sound(battle, 0f, FlipSound);
        m.AddState("Battle", battle);
        var win = Clip("card_win", 0.35f);
        win.SetCurve("", AnimatedProperty.ScaleX, Curves.Eased((0, 1), (0.18f, 1.25f), (0.35f, 1.15f)));
        win.SetCurve("", AnimatedProperty.ScaleY, Curves.Eased((0, 1), (0.18f, 1.25f), (0.35f, 1.15f)));
        win.SetCurve("", AnimatedProperty.RotationZ, Curves.Hold(0.35f, 0));
        m.AddState("Win", win);
        var lose = Clip("card_lose", 0.35f);
        lose.SetCurve("", AnimatedProperty.ScaleX, Curves.Eased((0, 1), (0.35f, 0.82f)));
        lose.SetCurve("", AnimatedProperty.ScaleY, Curves.Eased((0, 1), (0.35f, 0.82f)));
        lose.SetCurve("", AnimatedProperty.RotationZ, Curves.Eased((0, 0), (0.35f, -10)));
        m.AddState("Lose", lose);
        return m;
    }

    /// <summary>The spell on the sigil object: its "Male" or "Female" set shows the picture of the spells left before
    /// the spell ("Count3" for the first), flashes ("Flash") and turns to the one after.</summary>
    public static AnimatorController Sigil()
    {
        var m = new AnimatorController("SigilAnimator");
        m.AddState(Idle, Clip("sigil_idle", 0.1f));
        const float length = 1.7f, turn = 0.75f;
        foreach (var state in SigilStates())
        {
            var male = state[^2] == 'm';
            var spell = state[^1] - '0';
            var c = Clip("sigil_" + state[^2] + spell.ToString(CultureInfo.InvariantCulture), length);
            c.SetCurve("Male", AnimatedProperty.Active, AnimationCurve.Step((0, male ? 1 : 0), (length, male ? 1 : 0)));
            c.SetCurve("Female", AnimatedProperty.Active, AnimationCurve.Step((0, male ? 0 : 1), (length, male ? 0 : 1)));
            var set = male ? "Male" : "Female";
            for (var count = 0; count <= 3; count++)
            {
                var before = count == 4 - spell ? 1f : 0f;
                var after = count == 3 - spell ? 1f : 0f;
                c.SetCurve(set + "/Count" + count.ToString(CultureInfo.InvariantCulture), AnimatedProperty.Active, AnimationCurve.Step((0, before), (turn, after), (length, after)));
            }
            c.SetCurve("Flash", AnimatedProperty.ScaleX, Curves.Eased((0, 0), (0.55f, 0), (0.85f, 2.2f), (1.2f, 0), (length, 0)));
            c.SetCurve("Flash", AnimatedProperty.ScaleY, Curves.Eased((0, 0), (0.55f, 0), (0.85f, 2.2f), (1.2f, 0), (length, 0)));
            c.SetCurve("", AnimatedProperty.ScaleX, Curves.Eased((0, 0.6f), (0.3f, 1.1f), (0.5f, 1), (1.4f, 1), (length, 0.9f)));
            c.SetCurve("", AnimatedProperty.ScaleY, Curves.Eased((0, 0.6f), (0.3f, 1.1f), (0.5f, 1), (1.4f, 1), (length, 0.9f)));
            c.SetCurve("", AnimatedProperty.RotationZ, Curves.Eased((0, -25), (0.5f, 0), (turn, 8), (1.0f, 0), (length, 0)));
            m.AddState(state, c);
        }
        return m;
    }

    /// <summary>A start banner: it opens, stays and closes in the 1.6 s the battle shows it.</summary>
    public static AnimatorController Banner()
    {
        var m = new AnimatorController("BannerAnimator");
        var show = Clip("banner_show", 1.6f);
        show.SetCurve("", AnimatedProperty.ScaleY, Curves.Eased((0, 0), (0.12f, 1.1f), (0.2f, 1), (1.4f, 1), (1.6f, 0)));
        show.SetCurve("", AnimatedProperty.ScaleX, Curves.Eased((0, 1.4f), (0.2f, 1), (1.4f, 1.02f), (1.6f, 1.2f)));
        m.AddState("Show", show);
        return m;
    }

    /// <summary>The wipe under a banner: a band that sweeps open and shut.</summary>
    public static AnimatorController Wipe()
    {
        var m = new AnimatorController("WipeAnimator");
        var wipe = Clip("wipe", 1.6f);
        wipe.SetCurve("", AnimatedProperty.ScaleX, Curves.Eased((0, 0), (0.25f, 1), (1.45f, 1), (1.6f, 0)));
        wipe.SetCurve("", AnimatedProperty.ScaleY, Curves.Eased((0, 0.6f), (0.25f, 1), (1.6f, 1)));
        m.AddState("Wipe", wipe);
        return m;
    }
}
