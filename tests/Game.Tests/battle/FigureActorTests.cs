/*
 * Checks battle figures from set-up to fall: how head and body are placed, which animator states
 * an entry, strike or draw picks, and how hits, healing, suspension and fading change a figure.
 * FigureActorWorld loads the figures, steps the clock and gives access to state names, effect
 * copies and the numbers sent to the hud. Attack and Draw switch states at once, but the blow
 * lands some steps later through an event in the clip, so a test must step before it looks at
 * life. A second class runs the set-up with layout rows or models missing.
 */
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.Figures;
using static Kelva.Game.Tests.Battle.FigureActorWorld;

namespace Kelva.Game.Tests.Battle;

public sealed class FigureActorTests : IDisposable
{
    private readonly FigureActorWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The two head anchors lie just 0.001 apart, so the comparison needs this many decimals to
    /// tell them from each other.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 6);
        Assert.Equal(expected.Y, actual.Y, 6);
        Assert.Equal(expected.Z, actual.Z, 6);
    }

    private static Vector3 At(KelvaChampion f, string path) => f.model!.Find(path)!.localPosition;

    /// <summary>
    /// Rounded before the remainder is taken, so an angle such as 359.9 becomes 360 and then 0.
    /// </summary>
    private static float Yaw(Component c) => MathF.Round(c.transform.localEulerAngles.Y) % 360;

    // head and body rows (anchors in texels of the 1024 grid): body 2 holds (400, 300) and a second anchor (450, 350)
    // for other heads, its body anchor at (600, 700) and scale 1.5; head 1 has scale 0.75; body 3 faces the other way
    // (direction 2); head 4 has direction 3
    public static TheoryData<string, int, int, bool, Vector3, Vector3, float, float, float> Placements() => new()
    {
        { "a mixed pair takes the second anchor", 1, 2, true, new(0.00124f, 0.00324f, 0), new(0.00176f, 0, 0.00376f), 2f, 0, 0 },
        { "head and body of one part take the first", 2, 2, true, new(0.00224f, 0.00424f, 0), new(0.00176f, 0, 0.00376f), 1f, 0, 0 },
        { "a body facing the other way mirrors the head and turns", 1, 3, true, new(-0.00224f, 0.00424f, 0), new(0, 0, 0), 2f, 0, 180 },
        { "a head of direction 3 turns alone", 4, 2, true, new(0.00124f, 0.00324f, 0), new(0.00176f, 0, 0.00376f), 2f, 180, 0 },
        { "the enemy's body sits lower", 1, 2, false, new(0.00124f, 0.00324f, 0), new(0.00176f, -0.001f, 0.00376f), 2f, 0, 0 },
    };

    /// <summary>
    /// One texel away from the centre (512, 512) is 0.00002 units. The second anchor (450, 350)
    /// puts the head at (62 * 0.00002, 162 * 0.00002) = (0.00124, 0.00324), and the body anchor
    /// (600, 700) gives 0.00176 on x and 0.00376 on z. The ratio is the body's scale over the
    /// head's: 1.5 / 0.75 = 2, or 1 when both come from one part. Mirroring changes the sign of the
    /// head's x.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void The_head_sits_on_the_body_by_the_body_row(string why, int head, int body, bool isPlayer, Vector3 headPos, Vector3 bodyPos,
        float ratio, float headYaw, float bodyYaw)
    {
        var f = w.Loaded(why, 0, (head, body, body), isPlayer);

        Near(headPos, At(f, KelvaChampion.HeadPosPath));
        Near(bodyPos, At(f, KelvaChampion.BodyPosPath));
        Assert.Same(f.model!.Find(KelvaChampion.HeadPath), f.partsHead!.transform.parent);
        Assert.Same(f.model.Find(KelvaChampion.BodyPath), f.partsBody!.transform.parent);
        Assert.Equal(("Sv" + head, "Sv" + body), (f.partsHead.name, f.partsBody.name));
        // x and y of the head's own scale follow the ratio of the rows' scales; z keeps the template's
        var template = f.partsBody.transform.localScale;
        Assert.Equal(template.X * ratio, f.partsHead.transform.localScale.X, 5);
        Assert.Equal(template.Y * ratio, f.partsHead.transform.localScale.Y, 5);
        Assert.Equal(template.Z, f.partsHead.transform.localScale.Z, 5);
        Assert.Equal((headYaw, bodyYaw), (Yaw(f.partsHead), Yaw(f.partsBody)));
        // The second anchor needs both a head from another part and body 2; body 3 keeps (400,
        // 300) even under head 1.
        var anchors = head != body && body == 2 ? new Vector3(450, 350, 0) : new Vector3(400, 300, 0);
        Assert.Equal(anchors, f.partsBody.offsetHead);
        // the head's picture centre lies on the socket's texel of the body's picture (rows counted from the top)
        var socket = f.partsBody.transform.Find("BodyF")!.TransformPoint(new Vector3((anchors.X - 512) * 0.001f, (512 - anchors.Y) * 0.001f, 0));
        Near(socket, f.partsHead.transform.position);
        Assert.Equal(body == 2 ? new Vector3(600, 700, 0) : new Vector3(512, 512, 0), f.partsBody.offsetBody);
        Assert.False(f.model.gameObject.activeSelf); // shown by the entry
    }

    [Fact]
    public void Set_up_takes_the_figure_values_and_deck()
    {
        var f = w.Loaded("Player", 0, (10, 10, 10), isPlayer: true);
        // Built from the same three ids, so the expected values come from the player data and not
        // from numbers copied into the test.
        var info = new PlayerData.KelvaInfo(10, 10, 10);

        Assert.False(f.initializing);
        Assert.Equal((info.name, 10, 10, 10, (int)info.classType, info.rarity, info.card), (f.kelvaName, f.headID, f.bodyID, f.landID, f.classType, f.rarity, f.cardString));
        Assert.Equal((info.battleHp, info.battleHp, 1f), (f.life, f.lifeMax, f.lifeRatio));
        Assert.Equal(0.23f, f.damageCoefficient);
        Assert.Equal(9, f.cards.Count);
        // The index starts level with the deck's count, one past the last card.
        Assert.Equal(9, f.cardIndex);
        // The ratio is the timer over its full 5 s; the knock-out test meets it again at 2.5 s as
        // 0.5.
        Assert.Equal((5f, 1f), (f.destroyTimer, f.destroyTimeRatio));
        Assert.Equal(1f, f.speed);
    }

    // Blade strikes Spear effectively (code 3), Bowman weakly (1) and Blade evenly (2)
    [Theory]
    [InlineData(true, false, 10, BattleRules.Quick, "Attack2", "AttackC03")]
    [InlineData(true, false, 11, BattleRules.Arcane, "Attack", "AttackP01")]
    [InlineData(true, false, 2, BattleRules.Brute, "Attack", "AttackG02")]
    [InlineData(false, false, 10, BattleRules.Brute, "Attack2", "AttackG03")]
    [InlineData(true, true, 10, BattleRules.Quick, "AttackR2", "AttackC03")]
    [InlineData(true, true, 11, BattleRules.Arcane, "AttackR", "AttackP01")]
    public void A_strike_plays_the_states_of_its_side_card_and_compatibility(bool isPlayer, bool isEvent, int target, int card, string figure, string model)
    {
        // Part 2 is the Blade, and targets 10, 11 and 2 give the codes 3, 1 and 2. The model state
        // joins a letter for the card (C quick, P arcane, G brute) with the code, so a quick
        // strike on part 10 is AttackC03. The figure state gains R for the player in an event and
        // 2 for an effective strike.
        var attacker = w.Loaded("Attacker", 0, (2, 2, 2), isPlayer, isEvent);
        var defender = w.Loaded("Defender", 3, (target, target, target), !isPlayer);

        attacker.Attack(defender, card);

        // No step has run, so both animators must report the new state as soon as Attack returns.
        Assert.Equal((figure, model), (FigureState(attacker), ModelState(attacker)));
        Assert.Equal((defender, card), (attacker.attackTarget, attacker.attackCard));
        // The last digit of the state name is the code: '3' - '0' gives 3.
        Assert.Equal(model[^1] - '0', attacker.attackCompatibility);
    }

    [Fact]
    public void The_boss_strikes_and_draws_with_its_own_states_and_code_1()
    {
        var player = w.Loaded("Player", 2.5f, (10, 10, 10), isPlayer: true, isEvent: true);
        var boss = w.Loaded("Boss", -2.5f, (408, 408, 408), isPlayer: false, isEvent: true);

        Assert.True(boss.isBoss);
        // The boss is a body without a head, and that body is itself the model, directly under the
        // figure. Code that reads partsHead has to allow for null here.
        Assert.Null(boss.partsHead);
        Assert.Same(boss.transform, boss.partsBody!.transform.parent);
        Assert.Same(boss.partsBody.transform, boss.model);
        Assert.Equal(180f, Yaw(boss));
        Assert.False(boss.partsBody.gameObject.activeSelf);
        boss.Entry();
        Assert.True(boss.partsBody.gameObject.activeSelf);
        Assert.Equal("Entry", ModelState(boss));

        boss.Attack(player, BattleRules.Brute);
        // The figure states of the boss end in B, and its brute strike carries code 1.
        Assert.Equal(("AttackB", "AttackG01"), (FigureState(boss), ModelState(boss)));
        w.Step(9);
        // back in its own idle: the boss takes no class idle
        Assert.Equal("Idle", ModelState(boss));
        boss.Draw(player, BattleRules.Quick);
        Assert.Equal(("DrawB", "AttackDraw"), (FigureState(boss), ModelState(boss)));
        // The player was loaded for the event as well, hence DrawR and not Draw.
        player.Draw(boss, BattleRules.Quick);
        Assert.Equal(("DrawR", "AttackDraw"), (FigureState(player), ModelState(player)));
    }

    [Fact]
    public void Draws_of_both_sides_land_as_draw_hits()
    {
        var player = w.Loaded("Player", 1.5f, (10, 10, 10), isPlayer: true);
        var enemy = w.Loaded("Enemy", -1.5f, (2, 2, 2), isPlayer: false);

        player.Draw(enemy, BattleRules.Arcane);
        // Both sides draw before time moves, so the two blows land within the same five steps and
        // leave two DamageDraw copies.
        enemy.Draw(player, BattleRules.Arcane);
        Assert.Equal(("Draw", "AttackDraw"), (FigureState(player), ModelState(player)));
        Assert.Equal("Draw", FigureState(enemy));
        w.Step(5);

        Assert.Equal(2, Copies("DamageDraw").Count);
        // DamageP02 would be the effect of an ordinary arcane strike with code 2; a draw must not
        // take that path.
        Assert.Empty(Copies("DamageP02"));
        // a draw hit leaves the model in its draw pose
        Assert.Equal("AttackDraw", ModelState(enemy));
        // Both flags are down again once the blows have landed.
        Assert.False(player.isDraw || enemy.isDraw);
    }

    [Theory]
    [InlineData(20, "Idle01")]
    [InlineData(21, "Idle13")]
    [InlineData(2, "Idle01")]
    public void After_an_action_the_model_takes_the_idle_of_its_class(int part, string idle)
    {
        var f = w.Loaded("Figure", 0, (part, part, part), isPlayer: true);
        var other = w.Loaded("Other", 3, (10, 10, 10), isPlayer: false);
        f.Entry();
        Assert.Equal("Entry", ModelState(f));
        w.Step(5);
        Assert.Equal(idle, ModelState(f));

        f.Attack(other, BattleRules.Arcane);
        // After a strike the model first falls back to the common Idle, and one step later it
        // takes the idle of its class. Eight steps stop exactly at the state in between.
        w.Step(8);
        Assert.Equal("Idle", ModelState(f));
        w.Step();
        Assert.Equal(idle, ModelState(f));
    }

    [Fact]
    public void A_hit_lands_at_the_strike_event_and_shows_its_effect_and_number()
    {
        var player = w.Loaded("Player", 1.5f, (2, 2, 2), isPlayer: true);
        var enemy = w.Loaded("Enemy", -1.5f, (10, 10, 10), isPlayer: false);
        var full = enemy.life;

        player.Attack(enemy, BattleRules.Quick);
        // At speed 1 the strike lands in the fourth step, so three steps must leave the life
        // untouched.
        w.Step(3);
        Assert.Equal(full, enemy.life);
        w.Step();
        // the clip's event at its half reaches the parameterless Damage(), the target shows the hit in its own frame
        var dealt = full - enemy.life;
        Assert.True(dealt > 0);
        // Part 2 against part 10 is the effective pairing, which also gives the effect below its
        // ending 03.
        Assert.Equal((dealt, BattleRules.Quick, BattleRules.Effective), (enemy.damage, enemy.damageCard, enemy.damageCompatibility));
        var effect = Copies("DamageC03").Single();
        // The effect stands free in the world at the body's position and is no child of the
        // target.
        Assert.Null(effect.transform.parent);
        Near(enemy.partsBody!.transform.position, effect.transform.position);
        Assert.Equal("HIT", effect.se);
        Assert.Equal("Damage", ModelState(enemy));
        Assert.Equal([(enemy, dealt, BattleRules.Effective)], w.Hud.Numbers);
        // isDamage marks a hit that is received but not yet shown. Once it has fallen, the twenty
        // steps below must add no second effect or number.
        Assert.False(enemy.isDamage);
        w.Step(20);
        Assert.Single(Copies("DamageC03"));
        Assert.Single(w.Hud.Numbers);
    }

    [Fact]
    public void The_boss_is_hit_higher_and_the_maker_switch_takes_the_damage_away()
    {
        var manager = new GameObject("BattleManager").AddComponent<BattleManager>();
        // The switch takes away the loss of life and not the hit: the effect and a number of 0
        // still appear.
        manager.debugIgnoreDamage = true;
        var player = w.Loaded("Player", 2.5f, (2, 2, 2), isPlayer: true, isEvent: true);
        var boss = w.Loaded("Boss", -2.5f, (408, 408, 408), isPlayer: false, isEvent: true);
        boss.Entry();

        player.Attack(boss, BattleRules.Brute);
        w.Step(4);

        Assert.Equal(boss.lifeMax, boss.life);
        var effect = Copies("DamageG02").Single();
        // On the boss the effect sits 1.7 above the body's position, and it is turned by 180
        // degrees as the boss is.
        Near(boss.partsBody!.transform.position + new Vector3(0, 1.7f, 0), effect.transform.position);
        Assert.Equal(180f, MathF.Round(effect.transform.eulerAngles.Y));
        Assert.Equal([(boss, 0, BattleRules.Neutral)], w.Hud.Numbers);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void A_knocked_out_figure_keeps_its_pose_shows_its_fall_once_and_fades_in_five_seconds(float speed)
    {
        var player = w.Loaded("Player", 1.5f, (2, 2, 2), isPlayer: true);
        var enemy = w.Loaded("Enemy", -1.5f, (30, 30, 30), isPlayer: false);
        enemy.Entry();
        w.Step(5);
        player.SetAnimationSpeed(speed);
        enemy.SetAnimationSpeed(speed);

        player.Attack(enemy, BattleRules.Arcane);
        // A faster clip reaches its event in fewer steps: 4 at speed 1, ceil(4 / 4) = 1 at speed
        // 4.
        w.Step((int)MathF.Ceiling(4 / speed));
        Assert.True(enemy.isDestroy);
        Assert.Equal(0, enemy.life);
        // the blow that fells it is silent, the fall is not
        Assert.Equal("", Copies("DamageP01").Single().se);
        var fall = Copies("Death001").Single();
        // Unlike the hit effect, the fall is a child of the body it belongs to.
        Assert.Same(enemy.partsBody!.transform, fall.transform.parent);
        // the smoke is seen from the side the body's picture is, not from its back
        var picture = enemy.partsBody.transform.Find("BodyF")!;
        Assert.True(Rotations.Angle(picture.rotation, fall.transform.rotation) < 1f, "fall turned " + fall.transform.eulerAngles + ", picture " + picture.eulerAngles);
        Assert.Equal("HIT", fall.se);
        Assert.Equal(ShadowCastingMode.Off, enemy.partsBody.instancingMesh![0].shadowCastingMode);

        // the hurt pose ends in "Idle", where it is held at speed 0
        w.Step(8);
        Assert.Equal("Damage", ModelState(enemy));
        Assert.Equal(0f, enemy.modelAnimator!.speed);
        // Setting a speed must not wake a fallen figure, so the model stays held at 0.
        enemy.SetAnimationSpeed(speed);
        Assert.Equal(0f, enemy.modelAnimator.speed);

        // five seconds of game time from the fall, whatever the speed
        var fellAt = 5f - enemy.destroyTimer;
        // fellAt is the time already gone since the fall, so these steps bring the timer to 2.5 s
        // and the ratio to one half. The animation speed is left out of the sum on purpose: the
        // timer must not follow it.
        w.Step((int)MathF.Round((2.5f - fellAt) / Frame));
        Assert.Equal(0.5f, enemy.destroyTimeRatio, 3);
        Assert.True(enemy.partsBody.gameObject.activeSelf);
        // One step short of the end the parts must still be there; the next takes the timer to 0
        // and hides them.
        w.Step((int)MathF.Round(2.5f / Frame) - 1);
        Assert.True(enemy.partsBody.gameObject.activeSelf);
        w.Step();
        Assert.Equal(0f, enemy.destroyTimer);
        Assert.False(enemy.partsBody.gameObject.activeSelf);
        Assert.False(enemy.partsHead!.gameObject.activeSelf);
        Assert.Single(Copies("Death001"));

        // a second hit on the fallen figure changes nothing
        enemy.Damage(5, BattleRules.Brute, BattleRules.Neutral);
        Assert.Equal((0, false), (enemy.life, enemy.isDamage));
    }

    [Fact]
    public void Recover_heals_a_living_figure_with_its_effect_and_refuses_a_fallen_one()
    {
        var player = w.Loaded("Player", 1.5f, (2, 2, 2), isPlayer: true);
        var enemy = w.Loaded("Enemy", -1.5f, (10, 10, 10), isPlayer: false);
        player.Attack(enemy, BattleRules.Arcane);
        w.Step(4);
        Assert.True(enemy.life < enemy.lifeMax);

        // Recover fills the life and answers true within the call, with no step needed. Its effect
        // hangs on the figure itself and not on the body.
        Assert.True(enemy.Recover());
        Assert.Equal(enemy.lifeMax, enemy.life);
        var effect = Copies("Recover").Single();
        Assert.Same(enemy.transform, effect.transform.parent);
        Near(enemy.transform.position, effect.transform.position);

        // A life of 0 is enough for a refusal, without a blow or a fall: the answer is false and
        // no second effect appears.
        enemy.life = 0;
        Assert.False(enemy.Recover());
        Assert.Single(Copies("Recover"));
    }

    [Fact]
    public void A_suspended_figure_stops_and_resumes_where_it_stood()
    {
        var player = w.Loaded("Player", 1.5f, (2, 2, 2), isPlayer: true);
        var enemy = w.Loaded("Enemy", -1.5f, (10, 10, 10), isPlayer: false);
        // At speed 2 the blow lands after two steps instead of four. One is taken before the
        // suspension and one after it, and the ten in between must not count.
        player.SetAnimationSpeed(2f);
        player.Attack(enemy, BattleRules.Arcane);
        w.Step();

        player.Suspend();
        Assert.Equal((0f, 0f), (player.animator!.speed, player.modelAnimator!.speed));
        w.Step(10);
        Assert.Equal(enemy.lifeMax, enemy.life);
        player.Resume();
        // Resume brings back the speed set earlier, 2, and not the plain 1.
        Assert.Equal((2f, 2f), (player.animator.speed, player.modelAnimator.speed));
        w.Step();
        Assert.True(enemy.life < enemy.lifeMax);

        // while the battle holds, a hit already received waits to be shown
        enemy.Suspend();
        player.Attack(enemy, BattleRules.Arcane);
        // The player is not suspended, so its blow still arrives. The target takes it in and
        // raises isDamage, but the hud keeps the single number of the first hit until the target
        // resumes and steps.
        w.Step(2);
        Assert.True(enemy.isDamage);
        Assert.Single(w.Hud.Numbers);
        enemy.Resume();
        w.Step();
        Assert.Equal(2, w.Hud.Numbers.Count);
    }

    [Fact]
    public void Continue_brings_a_fallen_figure_back()
    {
        var player = w.Loaded("Player", 1.5f, (2, 2, 2), isPlayer: true);
        var enemy = w.Loaded("Enemy", -1.5f, (30, 30, 30), isPlayer: false);
        player.Attack(enemy, BattleRules.Arcane);
        // Long enough for the blow, the fall and the five seconds of fading, as the hidden body
        // confirms.
        w.Step(50);
        Assert.False(enemy.partsBody!.gameObject.activeSelf);

        enemy.Continue();

        // No step runs after Continue, so life, flags, timer, parts and entry state must all be
        // restored within the call.
        Assert.Equal((enemy.lifeMax, false, false, 5f), (enemy.life, enemy.isDestroy, enemy.isDamage, enemy.destroyTimer));
        Assert.True(enemy.partsBody.gameObject.activeSelf && enemy.partsHead!.gameObject.activeSelf && enemy.model!.gameObject.activeSelf);
        Assert.Equal("Entry", ModelState(enemy));
        // The fall had stopped the model at speed 0; left there, the entry would not move.
        Assert.Equal(1f, enemy.modelAnimator!.speed);
    }
}

/// <summary>
/// Runs the set-up in a world without layout rows and with models that cannot be found. The rule it
/// guards is that a fault is logged and initializing still falls, because callers wait for that
/// flag before they use the figure.
/// </summary>
public sealed class FigureActorFailureTests : IDisposable
{
    private readonly FigureActorWorld w = new(layoutRows: false);

    public void Dispose() => w.Dispose();

    [Fact]
    public void Missing_rows_place_the_parts_at_the_centre_and_the_set_up_finishes()
    {
        // With rows this mixed pair puts the head at (0.00124, 0.00324) with a ratio of 2. Without
        // them both offsets are zero and head and body share one scale.
        var f = w.Loaded("Figure", 0, (1, 2, 2), isPlayer: true);

        Assert.False(f.initializing);
        Assert.Equal(Vector3.Zero, f.model!.Find(KelvaChampion.HeadPosPath)!.localPosition);
        Assert.Equal(Vector3.Zero, f.model.Find(KelvaChampion.BodyPosPath)!.localPosition);
        Assert.Equal(f.partsBody!.transform.localScale, f.partsHead!.transform.localScale);
        // 512 is the middle of the 1024 grid, the anchor whose offset comes to zero.
        Assert.Equal(new Vector3(512, 512, 0), f.partsBody.offsetHead);
        Assert.Contains(w.W.Host.LogLines(LogLevel.Error), l => l.Contains("no layout row for part 2"));
    }

    /// <summary>
    /// The rows lack a head, a body and a body in an event. Keys carry the part number padded to
    /// three digits, so head 99 is asked for as Svh099.
    /// </summary>
    [Theory]
    [InlineData(99, 2, false, "Kelva/Head/Svh099")]
    [InlineData(2, 98, false, "Kelva/Body/Svb098")]
    [InlineData(408, 407, true, "Kelva/Body/Svb407")]
    public void A_missing_model_is_reported_and_the_figure_is_still_set_up(int head, int body, bool isEvent, string key)
    {
        var f = w.Figure("Figure", 0);
        // isPlayer is the opposite of isEvent, so the event row loads an enemy.
        f.Load(new PlayerData.KelvaInfo(head, body, 2), isPlayer: !isEvent, isEvent);
        w.W.Pump(() => !f.initializing);

        // The same key is reported twice: the resource warning is compared as a whole line, the
        // error just by the words it contains.
        Assert.Contains(w.W.Host.LogLines(LogLevel.Warning), l => l == "Resource not found! :" + key);
        Assert.Contains(w.W.Host.LogLines(LogLevel.Error), l => l.Contains(key + " is missing"));
        if (key.Contains("/Head/")) Assert.Null(f.partsHead);
        else Assert.Null(f.partsBody);
        // The entry and ten steps show that a figure lacking a part can still be played without
        // throwing.
        f.Entry();
        w.Step(10);
        Assert.False(f.initializing);
    }
}
