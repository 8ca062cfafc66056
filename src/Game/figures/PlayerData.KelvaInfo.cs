/*
 * Turns three part ids into a figure with stats, class and cards, and carries such a figure
 * through a QR text. The constructors and SetKelvaInfo store the ids and run Initialize, then
 * CalculateParam, which looks up the rows and derives rarity, class, cards, stats, name and
 * traits. Two bonuses then raise battle attack and battle HP, and the ratio scales both last. When
 * a row is missing, just the cards of the rows found are derived. SetQrCodeString compares a
 * text's check value, phase and owner before it derives anything from its ids.
 */
using System.Globalization;
using Kelva.Game.Content.MasterData;
using Kelva.Game.Content.Network;

namespace Kelva.Game.Figures;

public partial class PlayerData
{
    /// <summary>
    /// One figure: its three part ids and everything the game derives from the three part rows. Only the ids are
    /// stored; every other value is derived again whenever the record is built or its ids change.
    /// </summary>
    public class KelvaInfo
    {
        // mixed figures: rarity by the sum of the three part rarities, and the stat factor of each rarity
        private static readonly int[] RarityBySum = [0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 5, 4, 3, 2, 1];
        /// <summary>
        /// Indexed by a mixed figure's rarity, 0 to 5, so it needs an entry for each value in
        /// RarityBySum. Part rarities 3, 4 and 5 sum to 12, which gives rarity 4 and factor 1.1;
        /// three parts of rarity 5 sum to 15, which gives rarity 1 and factor 0.8.
        /// </summary>
        private static readonly float[] StatFactor = [1.0f, 0.8f, 0.9f, 1.0f, 1.1f, 1.2f];

        // Weights and addend of the check value that marks a QR text as one this game wrote.
        private const int CheckHeadWeight = 7919;
        private const int CheckBodyWeight = 104729;
        private const int CheckLandWeight = 1299709;
        /// <summary>
        /// Written texts carry the value these numbers produce, so changing one of them makes
        /// SetQrCodeString turn away texts that were written with the old numbers.
        /// </summary>
        private const int CheckAddend = 0x2B3D5F7;

        /// <summary>
        /// Writing an id field directly derives nothing; SetKelvaInfo keeps the ids and the derived
        /// values in step. Ids of zero or below name no part, because Row does not look them up.
        /// </summary>
        public int headId = -1;
        public int bodyId = -1;
        public int landId = -1;

        public int profileHp { get; private set; }
        public int profileAttack { get; private set; }
        public int battleHp { get; private set; }
        public int battleAttack { get; private set; }
        public int rarity { get; private set; }
        public ChampionDB.ChampionCategory categoryType { get; private set; }
        public ChampionDB.ChampionClass classType { get; private set; }
        public string card { get; private set; } = "";
        public ChampionDB.Card[]? cards { get; private set; }
        public int[]? gender { get; private set; }
        public int attribute { get; private set; }
        public int[]? traits { get; private set; }
        public int[]? extras { get; private set; }
        public string name { get; private set; } = "";
        public string flavor { get; private set; } = "";
        public ChampionDB.Champion?[]? partsDB { get; private set; }
        public int storyBonusCount { get; private set; }
        public int combineHpBonusCount { get; private set; }
        /// <summary>
        /// Scales battle HP and battle attack but not the profile values. Setting it changes
        /// nothing until CalculateParam runs again, and Initialize leaves it alone, so it outlasts
        /// a change of ids.
        /// </summary>
        public float ratio { get; set; } = 1f;
        public string uniqueId { get; set; } = "";

        private ChampionDB.Champion? headDB;
        private ChampionDB.Champion? bodyDB;
        private ChampionDB.Champion? landDB;

        public KelvaInfo() : this(-1, -1, -1) { }

        public KelvaInfo(int headId, int bodyId, int landId) : this(headId, bodyId, landId, 1f) { }

        public KelvaInfo(int[]? ids) : this(IdAt(ids, 0), IdAt(ids, 1), IdAt(ids, 2)) { }

        /// <summary>
        /// The ratio has to be stored before CalculateParam, which multiplies the battle values by
        /// it.
        /// </summary>
        public KelvaInfo(int headId, int bodyId, int landId, float ratio)
        {
            this.ratio = ratio;
            uniqueId = "";
            this.headId = headId;
            this.bodyId = bodyId;
            this.landId = landId;
            Initialize();
            CalculateParam();
        }

        // a short or missing id list (damaged data) names no part rather than failing
        private static int IdAt(int[]? ids, int i) => ids is not null && i < ids.Length ? ids[i] : -1;

        /// <summary>
        /// Compares ids only, so a record with no parts (-1, -1, -1) counts as original too;
        /// isEnable tells whether the rows were found.
        /// </summary>
        public bool isOriginalChampion => headId == bodyId && bodyId == landId;

        /// <summary>
        /// Reflects the rows found by the last CalculateParam, not ids written to the fields since.
        /// </summary>
        public bool isEnable => headDB is not null && bodyDB is not null && landDB is not null;

        public int[] partsIds => [headId, bodyId, landId];

        public int countQuickCard => CountCards(ChampionDB.Card.Quick);
        public int countArcaneCard => CountCards(ChampionDB.Card.Arcane);
        public int countBruteCard => CountCards(ChampionDB.Card.Brute);

        /// <summary>
        /// A figure made wholly of this one champion takes the frame rarity from its row; other
        /// figures use the derived rarity.
        /// </summary>
        public int iconFrameRarity =>
            isOriginalChampion && headId == ChampionDB.QuennathChampionId && headDB is not null ? headDB.IconFrameRarity : rarity;

        private int CountCards(ChampionDB.Card kind) => cards?.Count(c => c == kind) ?? 0;

        public void SetKelvaInfo(int headId, int bodyId, int landId)
        {
            this.headId = headId;
            this.bodyId = bodyId;
            this.landId = landId;
            Initialize();
            CalculateParam();
        }

        public void SetKelvaInfo(int[]? ids) => SetKelvaInfo(IdAt(ids, 0), IdAt(ids, 1), IdAt(ids, 2));

        /// <summary>
        /// Clears what CalculateParam derives and leaves the ids, ratio and uniqueId alone. The
        /// clearing matters because CalculateParam returns early when a row is missing, and because
        /// storyBonusCount is added to rather than assigned.
        /// </summary>
        private void Initialize()
        {
            rarity = 0;
            categoryType = ChampionDB.ChampionCategory.Triad;
            classType = ChampionDB.ChampionClass.Blade;
            profileHp = profileAttack = battleHp = battleAttack = 0;
            attribute = 0;
            storyBonusCount = 0;
            combineHpBonusCount = 0;
            cards = null;
            gender = null;
            traits = null;
            extras = null;
            partsDB = null;
            headDB = bodyDB = landDB = null;
            card = "";
            name = "";
            flavor = "";
        }

        /// <summary>Derives every value from the current ids. It does not reset first, so a record that was
        /// complete before must be reset (through <see cref="SetKelvaInfo(int,int,int)"/>) rather than derived again.</summary>
        public void CalculateParam()
        {
            headDB = Row(headId);
            bodyDB = Row(bodyId);
            landDB = Row(landId);
            // The order head, body, land is fixed here, and entries are null for rows not found.
            // ApplyCombineHpBonus relies on all three being present, so it may run only past the
            // isEnable check.
            partsDB = [headDB, bodyDB, landDB];

            if (!isEnable)
            {
                Debug.Log("Not Found Champion: " + headId + ", " + bodyId + ", " + landId);
                // An incomplete figure still gets the cards of the parts it has; its stats, name
                // and traits are not derived.
                DeriveCards();
                return;
            }
            var head = headDB!;
            var body = bodyDB!;
            var land = landDB!;
            bool original = isOriginalChampion;

            // All three parts are the same champion, so the rarity is taken from the row as it
            // stands. It is not held to the range of StatFactor, which is why an original figure
            // uses the factor 1 below instead of a lookup.
            if (original) rarity = body.rarity;
            else
            {
                int sum = head.rarity + body.rarity + land.rarity;
                if (sum < 0 || sum >= RarityBySum.Length)
                {
                    // a part rarity beyond the sheet's range: the nearest sum the table knows
                    Debug.LogWarning("Not Define RaritySum: " + sum);
                    // A sum of 17 is read as 15 and a sum of -2 as 0, so the lookup below stays
                    // inside the table.
                    sum = Math.Clamp(sum, 0, RarityBySum.Length - 1);
                }
                rarity = RarityBySum[sum];
            }

            DeriveClass(head, body, land, original);
            DeriveCards();
            gender = [body.gender];
            // The land decides only when head and body disagree: attributes 1, 2, 3 give 3, while
            // 1, 1, 3 give 1.
            attribute = head.attribute == body.attribute ? head.attribute : land.attribute;

            float f = original ? 1f : StatFactor[rarity];
            // Part values 100, 101 and 101 average to 302 / 3 = 100 in integers, and the factor
            // 1.1 makes that 110. For an original figure the average is the champion's own value.
            profileHp = Scaled(head.profile_hp, body.profile_hp, land.profile_hp, f);
            profileAttack = Scaled(head.profile_atk, body.profile_atk, land.profile_atk, f);
            battleHp = Scaled(head.hp, body.hp, land.hp, f);
            battleAttack = Scaled(head.atk, body.atk, land.atk, f);

            name = original ? ChampionDB.GetChampionName(headId) : ChampionDB.GetChampionName(headId, bodyId, landId);
            flavor = ChampionDB.GetChampionFlavor(headId, bodyId, landId);
            traits = [.. head.Traits, .. body.Traits, .. land.Traits];
            extras = [.. head.Extras, .. body.Extras, .. land.Extras];

            // The story bonus needs three different parts, while the combine bonus below needs
            // only that they are not all the same; a figure with two equal parts can get the
            // second but not the first.
            if (headId != bodyId && bodyId != landId && headId != landId) ApplyStoryBonus(head, body, land);
            if (!original) ApplyCombineHpBonus();
            // The ratio comes after the bonuses, and each stage rounds down before the next, so
            // changing the order can change the result. A ratio of 0.5 turns 1301 into 650.
            battleHp = (int)MathF.Floor(ratio * battleHp);
            battleAttack = (int)MathF.Floor(ratio * battleAttack);

            Debug.Log("hid:" + headId + " bid:" + bodyId + " lid:" + landId + " traits:" + traits.Length + " extras:" + extras.Length);
        }

        private static ChampionDB.Champion? Row(int id) => id > 0 ? ChampionDB.GetChampion(id) : null;

        // integer average first, then the factor in 32-bit float arithmetic, then the floor
        private static int Scaled(int a, int b, int c, float factor) => (int)MathF.Floor((float)((a + b + c) / 3) * factor);

        /// <summary>
        /// Joins the card letters in the order head, body, land and maps each character to a card,
        /// so cards follows the same order. A missing row adds no letters.
        /// </summary>
        private void DeriveCards()
        {
            card = (headDB?.card ?? "") + (bodyDB?.card ?? "") + (landDB?.card ?? "");
            cards = card.Select(ChampionDB.GetCard).ToArray();
        }

        /// <summary>
        /// Classes come in as plain integers from the rows, so a number without a named class can
        /// reach the default branch; it is logged and treated as Triad.
        /// </summary>
        public static ChampionDB.ChampionCategory GetCategory(ChampionDB.ChampionClass classType)
        {
            switch (classType)
            {
                case ChampionDB.ChampionClass.Warden:
                    return ChampionDB.ChampionCategory.Warden;
                case ChampionDB.ChampionClass.Blade or ChampionDB.ChampionClass.Bowman or ChampionDB.ChampionClass.Spear:
                    return ChampionDB.ChampionCategory.Triad;
                case ChampionDB.ChampionClass.Cavalier or ChampionDB.ChampionClass.Mage or ChampionDB.ChampionClass.Stalker or ChampionDB.ChampionClass.Fury:
                    return ChampionDB.ChampionCategory.Tetrad;
                case ChampionDB.ChampionClass.Arbiter or ChampionDB.ChampionClass.Wrath or ChampionDB.ChampionClass.Eclipse
                    or ChampionDB.ChampionClass.Echo or ChampionDB.ChampionClass.Outsider:
                    return ChampionDB.ChampionCategory.Extra;
                default:
                    Debug.LogError("Not Define ClassType: " + classType);
                    return ChampionDB.ChampionCategory.Triad;
            }
        }

        /// <summary>
        /// Picks the category first and then a class inside it. Since the category is taken from
        /// one of the three parts, at least one of the class tests at the end matches.
        /// </summary>
        private void DeriveClass(ChampionDB.Champion head, ChampionDB.Champion body, ChampionDB.Champion land, bool original)
        {
            var k0 = (ChampionDB.ChampionClass)head.class_type;
            var k1 = (ChampionDB.ChampionClass)body.class_type;
            var k2 = (ChampionDB.ChampionClass)land.class_type;
            var c0 = GetCategory(k0);
            var c1 = GetCategory(k1);
            var c2 = GetCategory(k2);
            const ChampionDB.ChampionCategory warden = ChampionDB.ChampionCategory.Warden;

            if (original && c0 == warden)
            {
                categoryType = warden;
                classType = ChampionDB.ChampionClass.Warden;
                return;
            }
            // This is the category two parts share, or the head's when all three differ. If body
            // and land disagree, the head either agrees with one of them or decides alone.
            var category = c1 == c2 ? c2 : c0;
            // Warden gives way in a mixed figure to the first other category in the order head,
            // body, land, and stays only if all three parts are Wardens. Warden, Blade, Warden
            // therefore becomes Triad, and the class tests below then settle on Blade.
            if (category == warden)
                category = c0 != warden ? c0 : c1 != warden ? c1 : c2;
            categoryType = category;

            // Head and land of the same class outvote the body: Mage, Fury, Mage gives Mage.
            // Otherwise the body comes first, then the land, then the head, each only if it lies
            // in the chosen category: Blade, Mage, Fury is Tetrad and gives Mage.
            if (k2 == k0 && c2 == category) classType = k2;
            else if (c1 == category) classType = k1;
            else if (c2 == category) classType = k2;
            else if (c0 == category) classType = k0;
        }

        private void ApplyStoryBonus(ChampionDB.Champion head, ChampionDB.Champion body, ChampionDB.Champion land)
        {
            var bitMax = GameDB.GetSettingByKey("story_bit_max");
            var bonusMax = GameDB.GetSettingByKey("story_bonus_max");
            var rate = GameDB.GetSettingByKey("story_bonus_hp_rate");
            // the settings are part of the master data; without them there is no bonus to give
            if (bitMax is null || bonusMax is null || rate is null) return;

            // A bit counts only when all three parts have it: 7, 5 and 13 share 5, which is bits 0
            // and 2 and so a count of 2 if the setting covers three bits or more.
            int shared = head.story_bit & body.story_bit & land.story_bit;
            int count = 0;
            // The limit of 32 holds even if the setting is larger, because a shift by 32 wraps
            // round to bit 0 and would count it again.
            for (int i = 0; i < bitMax.param1 && i < 32; i++)
                if ((shared & (1 << i)) != 0) count++;
            // Keeps the count from before the cap, so it can be higher than the number of bonuses
            // that raise the attack.
            storyBonusCount += count;
            Debug.Log("StoryBonusCount[" + count + "] Before BattleAttack[" + battleAttack + "]");
            if (count > bonusMax.param1)
            {
                Debug.LogWarning("StoryBonusCountOver");
                count = bonusMax.param1;
            }
            // The rate is in thousandths per shared bit, and the gain goes to battle attack. A
            // rate of 50 with 2 bits adds a tenth, so an attack of 1000 becomes 1100.
            float perBit = rate.param1 / 1000f;
            float gain = perBit * count;
            gain *= battleAttack;
            battleAttack += (int)MathF.Floor(gain);
            Debug.Log("ActiveStoryBonusCount[" + count + "] After BattleAttack[" + battleAttack + "]");
        }

        /// <summary>
        /// Tests each HP extra of each part against all three parts and notes its percentage once
        /// per matching target, so one extra can count up to three times. Only the largest
        /// percentages, up to the limit in the settings, are summed and applied to battle HP.
        /// </summary>
        private void ApplyCombineHpBonus()
        {
            var parts = partsDB!;
            var entries = new List<int>();
            for (int p = 0; p < parts.Length; p++)
            {
                var source = parts[p]!;
                foreach (int extraId in source.Extras)
                {
                    var extra = ChampionDB.GetExtra(extraId);
                    if (extra is null || extra.affect_type != (int)ChampionDB.ExtraAffect.Hp) continue;
                    for (int t = 0; t < parts.Length; t++)
                    {
                        var target = parts[t]!;
                        // Compares champion ids rather than positions, so another part of the same
                        // champion is left out as well.
                        if (extra.target_exclude_mine != 0 && target.champion_id == source.champion_id) continue;
                        if (!IsActive(extra, target)) continue;
                        entries.Add(extra.affect_param);
                        Debug.Log(string.Format(CultureInfo.InvariantCulture, "parts[{0}:{1}] extra[{2}] targetParts[{3}:{4}]",
                            p, source.champion_id, extraId, t, target.champion_id));
                    }
                }
            }
            Debug.Log("AffectParamCount[" + entries.Count + "] AffectParam[" + string.Join(",", entries) + "]");
            // Sorting from the largest down makes the cut below keep the best entries.
            entries.Sort((a, b) => b.CompareTo(a));
            Debug.Log("ExtraCombineBonusCount[" + entries.Count + "] Before BattleHp[" + battleHp + "]");

            // Without the setting the limit is 0 and no bonus is kept.
            int max = GameDB.GetSettingByKey("combine_hp_bonus_max")?.param1 ?? 0;
            var kept = entries.Take(Math.Max(0, max)).ToList();
            combineHpBonusCount = kept.Count;
            float s = kept.Sum();
            // The percentages are added together and applied once. Entries 5, 20 and 10 with a
            // limit of 2 keep 20 and 10, so 1000 HP becomes 1300.
            battleHp += (int)MathF.Floor(s * battleHp / 100f);
            Debug.Log("ActiveExtraCombineBonusCount[" + kept.Count + "]After BattleHp[" + battleHp + "]");
        }

        /// <summary>
        /// Type All covers each target unless it has the excluded trait, where 0 means no
        /// exclusion. For Gender, a parameter up to 3 asks for that gender, while a larger one
        /// matches targets whose gender differs from it: 2 matches only gender 2, and 4 matches
        /// gender 1. An unknown type matches nothing.
        /// </summary>
        private static bool IsActive(ChampionDB.Extra extra, ChampionDB.Champion target) => extra.target_type switch
        {
            (int)ChampionDB.ExtraTarget.All => !(extra.target_exclude_param != 0 && target.Traits.Contains(extra.target_exclude_param)),
            (int)ChampionDB.ExtraTarget.Class => target.class_type == extra.target_param,
            (int)ChampionDB.ExtraTarget.Trait => target.Traits.Contains(extra.target_param),
            (int)ChampionDB.ExtraTarget.Attribute => target.attribute == extra.target_param,
            (int)ChampionDB.ExtraTarget.Gender => (extra.target_param > 3) != (target.gender == extra.target_param),
            _ => false,
        };

        // ---- QR text: "head,body,land,owner,check,phase" ----

        internal static int CheckValue(int head, int body, int land) =>
            unchecked(head * CheckHeadWeight + body * CheckBodyWeight + land * CheckLandWeight + CheckAddend);

        // a code written after the first service phase must not be read by a device still in it
        private static int PhaseFlag() => KelvaTimer.NowStatus() == KelvaTimer.State.SERVICE1 ? 0 : 1;

        /// <summary>
        /// Writes the current player's id as the owner, not the uniqueId of this record, which
        /// holds the owner read from a text.
        /// </summary>
        public string GetQrCodeString() => QrCodeString(headId, bodyId, landId, player?.uniqueId ?? "", PhaseFlag());

        /// <summary>The QR text of a figure as the owner <paramref name="owner"/> writes it in a phase of <paramref name="phaseFlag"/>.</summary>
        public static string QrCodeString(int head, int body, int land, string owner, int phaseFlag) =>
            string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4},{5}", head, body, land, owner, CheckValue(head, body, land), phaseFlag);

        /// <summary>Reads a QR text into this record: 0 accepted, -1 not a text of this game, 1 written in a later
        /// service phase, -2 the reader's own figure. The ids and owner are kept whatever the result.</summary>
        public int SetQrCodeString(string? text)
        {
            var pieces = (text ?? "").Split(',');
            // A wrong number of pieces returns before any field is written; the later refusals
            // leave the ids and owner of the text in the record.
            if (pieces.Length != 6) return -1;
            headId = ParseOrMinusOne(pieces[0]);
            bodyId = ParseOrMinusOne(pieces[1]);
            landId = ParseOrMinusOne(pieces[2]);
            uniqueId = pieces[3];
            // Computed again from the ids just read, so an altered id no longer fits the written
            // value. The wrapping arithmetic in CheckValue gives writer and reader the same number
            // even for large ids.
            if (ParseOrMinusOne(pieces[4]) != CheckValue(headId, bodyId, landId)) return -1;
            // Refuses only a text from a later phase: flag 1 read during SERVICE1 gives 1 > 0,
            // while flag 0 read afterwards passes. This comes before the owner test, so the
            // player's own text from a later phase returns 1, not -2.
            if (ParseOrMinusOne(pieces[5]) > PhaseFlag()) return 1;
            if (player?.uniqueId is { } own && string.Equals(uniqueId, own, StringComparison.Ordinal)) return -2;
            CalculateParam();
            return 0;
        }

        private static int ParseOrMinusOne(string piece) =>
            int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;
    }
}
