/*
 * Packs numbered on-off flags into 32-bit words, so that they can be kept as an int array or as
 * comma-separated text. Reading and setting both go through Locate, which turns a number into a
 * word index and a bit mask. Both stored forms come in through Padded, so the array has at least
 * WordCount words.
 */
using System.Globalization;

namespace Kelva.Game.Figures;

public partial class PlayerData
{
    /// <summary>256 on-off flags in eight 32-bit words; each named flag records that a first-time help page was shown.</summary>
    public class Flag
    {
        public const int WordCount = 8;

        public enum Type
        {
            None = 0,
            MainQuest = 101,
            Terminal = 102,
            Formation = 103,
            QR = 104,
            MyRoom = 105,
            LoginBonus = 106,
            FirstLose = 107,
            FirstSummon = 108,
            Battle = 111,
            BattleResult = 112,
            EventBoss = 121,
        }

        private int[] flags = new int[WordCount];

        /// <summary>The words themselves; a shorter or missing array (damaged data) is padded with zero words.</summary>
        public int[] flagArray
        {
            get => flags;
            set => flags = Padded(value);
        }

        /// <summary>
        /// Setting null or empty text leaves the present flags as they are. A piece that is no
        /// number becomes a zero word, so the words after it keep their places.
        /// </summary>
        public string flagText
        {
            get => string.Join(",", flags.Select(w => w.ToString(CultureInfo.InvariantCulture)));
            set
            {
                if (string.IsNullOrEmpty(value)) return;
                flags = Padded(value.Split(',')
                    .Select(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ? w : 0).ToArray());
            }
        }

        /// <summary>
        /// An array that is long enough is taken over itself, not copied, so the caller and the
        /// flags then share it. Words past the eighth stay and give higher numbers a bit.
        /// </summary>
        private static int[] Padded(int[]? words)
        {
            if (words is not null && words.Length >= WordCount) return words;
            var result = new int[WordCount];
            words?.CopyTo(result, 0);
            return result;
        }

        public bool GetFlag(Type type) => GetFlag((int)type);

        public bool GetFlag(int number) => Locate(number, out int word, out int bit) && (flags[word] & bit) != 0;

        public void SetFlag(int number) => SetFlag(number, true);

        public void ResetFlag(int number) => SetFlag(number, false);

        public void SetFlag(Type type, bool on) => SetFlag((int)type, on);

        public void SetFlag(int number, bool on)
        {
            if (!Locate(number, out int word, out int bit))
            {
                Debug.LogWarning("Flag: number " + number + " has no bit");
                return;
            }
            if (on) flags[word] |= bit;
            else flags[word] &= ~bit;
        }

        /// <summary>
        /// Number 101 lies in word 101 / 32 = 3 at bit 101 % 32 = 5, mask 32. The sign is dropped,
        /// so -101 means the same bit; widening to long first keeps Math.Abs from overflowing on
        /// int.MinValue.
        /// </summary>
        private bool Locate(int number, out int word, out int bit)
        {
            long n = Math.Abs((long)number);
            word = (int)Math.Min(n / 32, int.MaxValue);
            bit = 1 << (int)(n % 32);
            return word < flags.Length;
        }
    }
}
