/*
 * Builds battle effect assets in three kinds that the bundle writer joins: pictures drawn in code,
 * two animator controllers, and template object trees. Pictures runs without an engine world and
 * may run early; Templates creates live objects, so it needs a world, and its caller destroys the
 * roots once they are written. The two meet only through the picture names: Templates looks up a
 * texture for each layer in the dictionary it is given. Inside Templates, the nested builder makes
 * a root and its "Top", then adds one child per layer and records that layer's texture, tint and
 * draw order in the root's skin.
 */
using Kelva.ContentKit.Pictures;
using Kelva.Engine;
using Kelva.Game.Battle;
using Kelva.Game.UI.Effects;
using static Kelva.ContentKit.Pictures.PicturePalette;

namespace Kelva.ContentKit.Battle;

/// <summary>
/// The twelve battle effects, each a template named as the figures ask for it: the hits by card and compatibility,
/// the draw's clash, the fall and the recovery. Each is a <see cref="DE_Effect"/> over a "Top" that faces the camera,
/// holding a sprite-sheet flare and particle bursts; their pictures are white and take their colour from the skin.
/// </summary>
/// <remarks>Sizes are for a figure about one unit tall (the part templates under a model scale of 50); the fall takes the
/// body model's scale, and the boss's is scaled three times by the figure.</remarks>
public static class BattleEffects
{
    /// <summary>
    /// These names serve both as asset names in the bundle and as keys of the texture dictionary,
    /// so a picture missing from that dictionary makes the layer lookup throw.
    /// </summary>
    public const string Flare = "FxFlare";
    public const string Smoke = "FxSmoke";
    public const string Ring = "FxRing";
    public const string Spark = "FxSpark";
    public const string Shard = "FxShard";
    public const string Cross = "FxCross";
    public const string PopAnimator = "FxPopAnimator";
    public const string PuffAnimator = "FxPuffAnimator";
    public const string TopName = "Top";

    /// <summary>
    /// The grid is shared by the drawing and the playback: 4 x 2 cells of 128 give a 512 x 256
    /// picture with eight frames, and the sheet animation is told the same columns and rows.
    /// </summary>
    private const int SheetCell = 128;
    private const int SheetColumns = 4;
    private const int SheetRows = 2;
    /// <summary>
    /// Sorting order of an effect's first layer; later layers count up from it, so the order of the
    /// calls decides what is drawn on top.
    /// </summary>
    private const int Order = 20;

    /// <summary>Hit colours of the cards Arcane, Brute and Quick.</summary>
    private static readonly Color[] CardColours = [Rgb(0xB4, 0x8C, 0xFF), Rgb(0xFF, 0x78, 0x38), Rgb(0x78, 0xF0, 0x80)];

    /// <summary>The effects' pictures, drawn in parallel.</summary>
    public static IReadOnlyList<(string name, Texture2D texture)> Pictures()
    {
        // Flare and smoke are frame painters and need wrapping in Sheet; DrawCross does that
        // itself, and the other three are single pictures.
        var makers = new (string, Func<PictureCanvas>)[]
        {
            (Flare, () => Sheet(DrawFlare)), (Smoke, () => Sheet(DrawSmoke)), (Ring, DrawRing), (Spark, DrawSpark), (Shard, DrawShard), (Cross, DrawCross),
        };
        var result = new (string, Texture2D)[makers.Length];
        // Each maker creates its own canvas and random source, and each index writes only its own
        // slot. The loop therefore needs no lock, and the result keeps the table's order whichever
        // picture finishes first.
        HelpedLoop.For(makers.Length, i => result[i] = (makers[i].Item1, makers[i].Item2().ToTexture(makers[i].Item1)));
        return result;
    }

    /// <summary>A flare pops up and dies in half a second; smoke swells slowly and sinks away.</summary>
    public static AnimatorController Pop()
    {
        var clip = new AnimationClip { name = "fx_pop", length = 0.5f };
        // Keys are (time, scale). The flare overshoots to 1.15, settles at 1 and reaches zero
        // exactly at the clip's end; one curve drives both axes, so the quad stays square.
        var scale = Curves.Eased((0, 0.2f), (0.08f, 1.15f), (0.25f, 1f), (0.5f, 0f));
        clip.SetCurve("", AnimatedProperty.ScaleX, scale);
        clip.SetCurve("", AnimatedProperty.ScaleY, scale);
        var m = new AnimatorController(PopAnimator);
        m.AddState("Pop", clip);
        return m;
    }

    public static AnimatorController Puff()
    {
        var clip = new AnimationClip { name = "fx_puff", length = 2.2f };
        var scale = Curves.Eased((0, 0.4f), (0.5f, 1.1f), (1.8f, 1.35f), (2.2f, 0f));
        clip.SetCurve("", AnimatedProperty.ScaleX, scale);
        clip.SetCurve("", AnimatedProperty.ScaleY, scale);
        // While the scale shrinks, the smoke climbs 0.3 units. This curve drives the child's own
        // height, so a vertical offset set on a layer using this animator would be overridden;
        // Fall leaves its smoke at the origin.
        clip.SetCurve("", AnimatedProperty.PositionY, Curves.Eased((0, 0), (2.2f, 0.3f)));
        var m = new AnimatorController(PuffAnimator);
        m.AddState("Puff", clip);
        return m;
    }

    /// <summary>The effect templates' roots, named as the figures ask for them. <paramref name="textures"/> are the
    /// stand-ins of the pictures by name, <paramref name="pop"/> and <paramref name="puff"/> the animators of the bundle.</summary>
    public static IReadOnlyList<GameObject> Templates(IReadOnlyDictionary<string, Texture2D> textures, AnimatorController pop, AnimatorController puff)
    {
        var roots = new List<GameObject>();
        // The index runs over the card names and also picks from CardColours, so there may be no
        // more names than colours. Three names give 3 x 3 hits, and the clash, fall and recovery
        // bring the total to twelve.
        var letters = KelvaChampion.cardName;
        for (var card = 0; card < letters.Count; card++)
            for (var code = 1; code <= 3; code++)
                roots.Add(Hit("Damage" + letters[card] + "0" + code, card, code, textures, pop));
        roots.Add(Clash(textures, pop));
        roots.Add(Fall(textures, puff));
        roots.Add(Recovery(textures, pop));
        // placed in a scene the templates wait, as the registry keeps them
        foreach (var r in roots) r.SetActive(false);
        return roots;
    }

    // ---- templates ----

    private sealed class Effect
    {
        public readonly GameObject Root;
        public readonly GameObject Top;
        public readonly DE_Effect Component;
        /// <summary>
        /// Grows by one with each Sheet or Particles call; its count before the call is the new
        /// layer's index.
        /// </summary>
        private readonly List<BattleEffectSkin.Layer> layers = new();
        private readonly BattleEffectSkin skin;
        private readonly IReadOnlyDictionary<string, Texture2D> textures;

        public Effect(string name, float life, string sound, IReadOnlyDictionary<string, Texture2D> textures)
        {
            this.textures = textures;
            Root = new GameObject(name);
            skin = Root.AddComponent<BattleEffectSkin>();
            Component = Root.AddComponent<DE_Effect>();
            Component.lifeTIme = life;
            Component.se = sound;
            Component.destroyFlag = true;
            Component.disableFlag = false;
            Top = new GameObject(TopName);
            Top.transform.SetParent(Root.transform, false);
            Top.AddComponent<DE_Billboard>();
            // With Top inactive, nothing beneath it shows or animates until it is switched on; the
            // effect component receives the object through its top field.
            Top.SetActive(false);
            Component.top = Top;
        }

        /// <summary>
        /// Needs a picture laid out as a sheet: a single picture such as the ring would be shown
        /// one eighth at a time. At 24 frames a second the eight frames take a third of a second,
        /// so the half-second pop runs into a second pass.
        /// </summary>
        public GameObject Sheet(string name, string texture, float size, Color tint, AnimatorController pop, float fps = 24f)
        {
            var go = Child(name);
            go.AddComponent<QuadRenderer>().size = new Vector2(size, size);
            var sheet = go.AddComponent<ZorqEffectSheetAnimation>();
            sheet.uvAnimationTileX = SheetColumns;
            sheet.uvAnimationTileY = SheetRows;
            sheet.framesPerSecond = fps;
            go.AddComponent<Animator>().runtimeAnimatorController = pop;
            Skin(name, texture, tint, layers.Count, ParticleSystemRenderMode.Billboard);
            return go;
        }

        /// <summary>A burst of <paramref name="count"/> particles (or a stream of <paramref name="rate"/> a second).</summary>
        public ParticleSystem Particles(string name, string texture, Color tint, int count, float speed, float life, float size,
            ParticleSystemRenderMode mode = ParticleSystemRenderMode.Billboard, float gravity = 0, float rate = 0, float duration = 0.2f,
            ParticleSystemShapeType shape = ParticleSystemShapeType.Sphere, float angle = 25, float grow = 1)
        {
            var go = Child(name);
            var ps = go.AddComponent<ParticleSystem>();
            go.AddComponent<ParticleSystemRenderer>();
            ps.main.playOnAwake = false;
            ps.main.loop = false;
            ps.main.duration = duration;
            ps.main.startLifetime = life;
            ps.main.startSpeed = speed;
            ps.main.startSize = size;
            ps.main.startColor = tint;
            ps.main.gravityModifier = gravity;
            // The cap covers the larger of burst and stream, plus four spare. Motes: 16 x 1.5 =
            // 24, so 28; a lone ring: 5. No caller asks for a burst and a stream together.
            ps.main.maxParticles = Math.Max(count, (int)MathF.Ceiling(rate * duration)) + 4;
            ps.emission.rateOverTime = rate;
            // A count of zero leaves the system with its stream alone, as for the motes and the
            // rising shards.
            if (count > 0) ps.emission.SetBursts(new ParticleBurst(0, count));
            ps.shape.shapeType = shape;
            ps.shape.angle = angle;
            ps.sizeOverLifetime.enabled = true;
            // Above 1, a particle swells from a fifth of its start size to that multiple, as the
            // rings do; at the default of 1 it shrinks to 0.3 instead.
            ps.sizeOverLifetime.size = grow > 1 ? Curves.Eased((0, 0.2f), (1, grow)) : Curves.Eased((0, 1), (1, 0.3f));
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.from = Color.white;
            ps.colorOverLifetime.to = new Color(1, 1, 1, 0);
            // The tint is already in startColor, so the skin layer gets white; a sheet has no
            // start colour and passes its tint here.
            Skin(name, texture, Color.white, layers.Count, mode);
            return ps;
        }

        private GameObject Child(string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(Top.transform, false);
            return go;
        }

        /// <summary>
        /// The path must match the object tree, for example "Top/Flare", so child names have to be
        /// unique within an effect. The length scale is set on every layer but matters only to
        /// stretched particles.
        /// </summary>
        private void Skin(string child, string texture, Color tint, int index, ParticleSystemRenderMode mode)
        {
            layers.Add(new BattleEffectSkin.Layer
            {
                path = TopName + "/" + child, texture = textures[texture], color = tint, sortingOrder = Order + index, renderMode = mode, lengthScale = 3f,
            });
            // Copying the list after each addition keeps the skin complete at any moment, so the
            // builder needs no closing call.
            skin.layers = layers.ToArray();
        }
    }

    private static GameObject Hit(string name, int card, int code, IReadOnlyDictionary<string, Texture2D> textures, AnimatorController pop)
    {
        // Strength grows with the code: the flare measures 0.56, 0.8 or 1.08 units for codes 1, 2
        // and 3. Code 1 is also paler, mixed towards white.
        var k = code switch { 1 => 0.7f, 3 => 1.35f, _ => 1f };
        var colour = code == 1 ? Mix(CardColours[card], Color.white, 0.35f) : CardColours[card];
        var e = new Effect(name, 0.7f, "DAMAGE_" + code, textures);
        e.Sheet("Flare", Flare, 0.8f * k, WithAlpha(Mix(colour, Color.white, 0.25f), 0.95f), pop);
        e.Particles("Ring", Ring, WithAlpha(colour, 0.8f), 1, 0, 0.35f, 1.0f * k, grow: 1.6f);
        var mode = card == 2 ? ParticleSystemRenderMode.Stretch : ParticleSystemRenderMode.Billboard;
        // Codes 1 to 3 throw 14, 20 or 26 sparks at speeds 2.2, 2.8 or 3.4. The card sets the
        // character: index 0 throws shards, 1 throws sparks that drop faster, 2 throws streaks.
        e.Particles("Sparks", card == 0 ? Shard : Spark, colour, 8 + 6 * code, 1.6f + 0.6f * code, 0.45f, 0.07f + 0.02f * code, mode,
            gravity: card == 1 ? 0.35f : 0.1f);
        // Added last, so it draws above flare, ring and sparks, at order 23; its size does not
        // follow k.
        if (code == 3) e.Particles("Core", Spark, WithAlpha(Color.white, 0.9f), 1, 0, 0.25f, 0.9f, grow: 1.3f);
        return e.Root;
    }

    private static GameObject Clash(IReadOnlyDictionary<string, Texture2D> textures, AnimatorController pop)
    {
        var e = new Effect("DamageDraw", 0.8f, "DAMAGE_DRAW", textures);
        e.Sheet("Cross", Cross, 1.0f, WithAlpha(Mix(Gold, Color.white, 0.4f), 0.95f), pop);
        e.Particles("Ring", Ring, WithAlpha(Color.white, 0.7f), 1, 0, 0.4f, 1.1f, grow: 1.7f);
        e.Particles("Sparks", Spark, Gold, 22, 2.4f, 0.5f, 0.09f, ParticleSystemRenderMode.Stretch, gravity: 0.2f);
        return e.Root;
    }

    private static GameObject Fall(IReadOnlyDictionary<string, Texture2D> textures, AnimatorController puff)
    {
        var e = new Effect("Death001", 2.4f, "DEATH_1", textures);
        // the fall follows the flash of the blow that caused it
        e.Component.delayTime = 0.25f;
        e.Sheet("Smoke", Smoke, 1.4f, WithAlpha(Rgb(0x50, 0x34, 0x6C), 0.85f), puff, fps: 10f);
        // Negative gravity makes the dust drift upwards.
        e.Particles("Dust", Smoke, WithAlpha(Rgb(0x7A, 0x62, 0x90), 0.6f), 10, 0.6f, 1.2f, 0.45f, gravity: -0.02f, grow: 1.8f);
        var motes = e.Particles("Motes", Spark, Rgb(0xD8, 0xC8, 0xFF), 0, 0.9f, 1.2f, 0.06f, rate: 16, duration: 1.5f,
            shape: ParticleSystemShapeType.Cone, angle: 35, gravity: -0.04f);
        // the stream rises: the cone's axis turned from forward to up
        motes.transform.localEulerAngles = new Vector3(-90, 0, 0);
        return e.Root;
    }

    private static GameObject Recovery(IReadOnlyDictionary<string, Texture2D> textures, AnimatorController pop)
    {
        var heal = Rgb(0x9C, 0xF5, 0xA8);
        var e = new Effect("Recover", 1.6f, "RECOVER_1", textures);
        var glow = e.Sheet("Glow", Flare, 1.2f, WithAlpha(Mix(heal, Gold, 0.3f), 0.7f), pop, fps: 12f);
        // The offset survives because the pop animator moves only the scale, not the position.
        glow.transform.localPosition = new Vector3(0, 0.5f, 0);
        // A horizontal billboard lies flat instead of turning to the camera, so the ring spreads
        // like a circle on the ground.
        e.Particles("Ring", Ring, WithAlpha(heal, 0.8f), 1, 0, 1.0f, 0.8f, ParticleSystemRenderMode.HorizontalBillboard, grow: 1.8f);
        var rise = e.Particles("Rise", Shard, Mix(heal, Gold, 0.4f), 0, 1.3f, 0.9f, 0.08f, rate: 28, duration: 1.0f,
            shape: ParticleSystemShapeType.Cone, angle: 20);
        rise.transform.localEulerAngles = new Vector3(-90, 0, 0);
        return e.Root;
    }

    // ---- pictures ----

    private static PictureCanvas Sheet(Action<PictureCanvas, int, PictureRandom> frame)
    {
        var c = new PictureCanvas(SheetCell * SheetColumns, SheetCell * SheetRows);
        // One generator runs through all the frames, so adding or reordering draws in one frame
        // also changes the later ones.
        var rnd = new PictureRandom(SheetColumns * SheetRows, "fx");
        for (var i = 0; i < SheetColumns * SheetRows; i++)
        {
            // Moves the origin to the frame's cell so that painters work in 0 to 128. Frame 5 is
            // column 1, row 1, at offset (128, 128).
            c.Transform = new PictureTransform(1, new Vector2(i % SheetColumns * SheetCell, i / SheetColumns * SheetCell));
            frame(c, i, rnd);
        }
        c.Transform = PictureTransform.Identity;
        return c;
    }

    // a star of rays around a hot core, a little different in every frame so that the loop crackles
    private static void DrawFlare(PictureCanvas c, int frame, PictureRandom rnd)
    {
        const float m = SheetCell / 2f;
        c.Fill(PicturePath.Circle(m, m, 58), Paint.Radial(new(m, m), 58, WithAlpha(Color.white, 0.55f), WithAlpha(Color.white, 0)));
        // The count cycles through 7, 8 and 9 rays from frame to frame.
        var rays = 7 + frame % 3;
        var turn = rnd.Range(0, MathF.PI);
        for (var i = 0; i < rays; i++)
        {
            var a = turn + i * 2 * MathF.PI / rays + rnd.Range(-0.15f, 0.15f);
            // At most 60 from a centre at 64, so a ray's tip stays inside its cell and does not
            // show in the neighbouring frame.
            var len = rnd.Range(34, 60);
            var wide = rnd.Range(4, 8);
            var (dx, dy) = (MathF.Cos(a), MathF.Sin(a));
            // A triangle with its base across the centre, at right angles to the ray, and its tip
            // at len; wide is half the base.
            c.Fill(PicturePath.Polygon(new(m - dy * wide, m + dx * wide), new(m + dx * len, m + dy * len), new(m + dy * wide, m - dx * wide)),
                Paint.Radial(new(m, m), len, Color.white, WithAlpha(Color.white, 0.1f)));
        }
        c.Fill(PicturePath.Circle(m, m, 16 + frame % 4 * 2), Paint.Radial(new(m, m), 20, Color.white, WithAlpha(Color.white, 0.3f)));
    }

    private static void DrawSmoke(PictureCanvas c, int frame, PictureRandom rnd)
    {
        const float m = SheetCell / 2f;
        for (var i = 0; i < 9; i++)
        {
            var a = rnd.Range(0, 2 * MathF.PI);
            var d = rnd.Range(6, 30);
            var (x, y) = (m + MathF.Cos(a) * d, m + MathF.Sin(a) * d);
            // The farthest blob reaches 30 + 34 = 64, just the cell's edge; widening either range
            // would spill smoke into the next frame.
            var r = rnd.Range(18, 34);
            // The gradient's centre is shifted off the blob's own, which gives it a lit side. The
            // noise seed frame * 16 + i differs for each blob as long as a frame has no more than
            // sixteen.
            c.Fill(PicturePath.Circle(x, y, r), Paint.Radial(new(x - 4, y - 6), r, WithAlpha(Color.white, 0.75f), WithAlpha(Rgb(0xC0, 0xC0, 0xC8), 0)).WithNoise(0.12f, 6, (uint)(frame * 16 + i)));
        }
    }

    private static PictureCanvas DrawRing()
    {
        var c = new PictureCanvas(128, 128);
        var ring = new PicturePath().Add(PicturePath.Circle(64, 64, 60)).Add(PicturePath.Circle(64, 64, 50));
        // Under the even-odd rule the inner circle, covered twice, becomes a hole, leaving a band
        // from radius 50 to 60. The next fill lays a faint glow in that hole, strongest at the
        // band.
        c.Fill(ring, Paint.Radial(new(64, 64), 60, WithAlpha(Color.white, 0.4f), Color.white), 1, FillRule.EvenOdd);
        c.Fill(PicturePath.Circle(64, 64, 50), Paint.Radial(new(64, 64), 50, WithAlpha(Color.white, 0), WithAlpha(Color.white, 0.25f)));
        return c;
    }

    private static PictureCanvas DrawSpark()
    {
        var c = new PictureCanvas(32, 32);
        c.Fill(PicturePath.Circle(16, 16, 15), Paint.Radial(new(16, 16), 15, Color.white, WithAlpha(Color.white, 0)));
        c.Fill(PicturePath.Circle(16, 16, 5), Color.white);
        return c;
    }

    private static PictureCanvas DrawShard()
    {
        var c = new PictureCanvas(32, 32);
        c.Fill(PicturePath.Circle(16, 16, 15), Paint.Radial(new(16, 16), 15, WithAlpha(Color.white, 0.5f), WithAlpha(Color.white, 0)));
        // The solid diamond, 14 wide and 28 tall, sits over a soft halo and keeps a crisp edge at
        // small particle sizes.
        c.Fill(PicturePath.Polygon(new(16, 2), new(23, 16), new(16, 30), new(9, 16)), Color.white);
        return c;
    }

    private static PictureCanvas DrawCross()
    {
        // two crossed slashes that flicker from frame to frame
        return Sheet((c, frame, rnd) =>
        {
            const float m = SheetCell / 2f;
            c.Fill(PicturePath.Circle(m, m, 60), Paint.Radial(new(m, m), 60, WithAlpha(Color.white, 0.5f), WithAlpha(Color.white, 0)));
            foreach (var a in new[] { MathF.PI / 4, -MathF.PI / 4 })
            {
                // Drawn separately for each slash, so the angle between the two also wavers, by up
                // to about 3.4 degrees either way per slash.
                var jitter = rnd.Range(-0.06f, 0.06f);
                var (dx, dy) = (MathF.Cos(a + jitter), MathF.Sin(a + jitter));
                // A thin diamond: its tips lie 58 from the centre, inside the cell, and its waist
                // is 12 across.
                c.Fill(PicturePath.Polygon(new(m - dx * 58, m - dy * 58), new(m - dy * 6, m + dx * 6), new(m + dx * 58, m + dy * 58), new(m + dy * 6, m - dx * 6)),
                    Color.white);
            }
            c.Fill(PicturePath.Circle(m, m, 10 + frame % 3 * 2), Color.white);
        });
    }
}
