/*
 * Works from two labels: the one showing the line, measured by CalcTextWordRect, and the one
 * holding the readings, whose mesh is changed here. SetRubyInfo supplies the list of words and
 * readings, and CalcTextWordRect must follow it to fill in each word's position and width.
 * SetTalkIndex advances the reveal and marks the mesh dirty, after which ModifyMesh shifts and
 * hides the glyphs from those stored values.
 */
using Kelva.Engine;

namespace Kelva.Game.UI.Texts;

/// <summary>
/// Places ruby readings over their base words. Sits on a second label that holds all readings in a row; its mesh
/// effect moves each reading centred over its word and reveals it in step with how much of the word shows.
/// </summary>
public class TextRuby : BaseMeshEffect
{
    /// <summary>
    /// textIndex counts characters on the line's label and rubyIndex those on the readings' label.
    /// talkIndex is the reveal step at which the word's first character shows.
    /// </summary>
    public sealed class RubyInfo
    {
        public int talkIndex;
        public int textIndex;
        public string textWord = "";
        public int rubyIndex;
        public string rubyWord = "";
        /// <summary>
        /// Position and width are results written by CalcTextWordRect and stay zero until it has
        /// run.
        /// </summary>
        public Vector3 textPosition;
        public float textWidth;
    }

    [SerializeField] public Text? m_TargetText;
    [NonCloned] public List<RubyInfo> rubyInfo = new();
    [NonCloned] public int talkIndex;
    [NonCloned] private Text? baseText;
    [NonCloned] private readonly List<UIVertex> stream = new();

    public Text? targetText
    {
        get => m_TargetText ??= GetComponent<Text>();
        set => m_TargetText = value;
    }

    public void SetRubyInfo(string rubyText, List<RubyInfo> infos)
    {
        // Keeps the caller's list itself, and measuring later writes into its entries.
        rubyInfo = infos;
        talkIndex = 0;
        var label = targetText;
        if (label == null) return;
        label.text = rubyText;
        label.SetVerticesDirty();
    }

    public void SetTalkIndex(int index)
    {
        talkIndex = index;
        targetText?.SetVerticesDirty();
    }

    /// <summary>Measures every base word on the label that shows the line, in that label's units.</summary>
    public void CalcTextWordRect(Text text)
    {
        baseText = text;
        var chars = text.cachedTextGenerator.characters;
        var scale = 1f / text.pixelsPerUnit;
        foreach (var info in rubyInfo)
        {
            var width = 0f;
            for (var k = 0; k < info.textWord.Length; k++)
            {
                var i = info.textIndex + k;
                // Characters past the end of the generated text add no width, so a word that is
                // cut off is measured by what remains.
                if (i < chars.Count) width += chars[i].charWidth * scale;
            }
            info.textWidth = width;
            if (info.textIndex < chars.Count)
            {
                var cursor = chars[info.textIndex].cursorPos * scale;
                info.textPosition = new Vector3(cursor.X, cursor.Y, 0);
            }
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || vh.currentVertCount == 0 || rubyInfo.Count == 0) return;
        var label = targetText;
        if (label == null) return;
        // the base words must be measured from the line's current layout, whichever label rebuilds first
        if (baseText != null && !baseText.IsDestroyed && baseText.IsDirty) baseText.Rebuild();

        vh.GetUIVertexStream(stream);
        var gen = label.cachedTextGenerator;
        var chars = gen.characters;
        var quadOf = new Dictionary<int, int>();
        // Not every character need have a quad, so quads are looked up by character index instead
        // of being assumed to line up.
        for (var q = 0; q < gen.quads.Count; q++) quadOf[gen.quads[q].CharIndex] = q;
        var scale = 1f / label.pixelsPerUnit;

        foreach (var info in rubyInfo)
        {
            var reading = info.rubyWord;
            if (string.IsNullOrEmpty(reading) || info.rubyIndex >= chars.Count) continue;
            var start = chars[info.rubyIndex].cursorPos.X * scale;
            var width = 0f;
            for (var j = 0; j < reading.Length && info.rubyIndex + j < chars.Count; j++) width += chars[info.rubyIndex + j].charWidth * scale;
            // Half the difference in width centres the reading. A word at 100, 40 wide, with a
            // reading at 30, 20 wide, gives a shift of 20 and an offset of 80, so the reading
            // spans 110 to 130. A wider reading overhangs equally on both sides.
            var shift = start - (info.textWidth - width) / 2f;
            // Share of the word already revealed. For a word of two characters with four kana, its
            // first step gives 0.5 and shows two kana, and the next step shows all four.
            var shown = info.textWord.Length == 0 ? 1f : (talkIndex - info.talkIndex + 1) / (float)info.textWord.Length;
            var offset = new Vector3(info.textPosition.X - shift, info.textPosition.Y, 0);

            for (var j = 0; j < reading.Length; j++)
            {
                if (!quadOf.TryGetValue(info.rubyIndex + j, out var q)) continue;
                // The first test is needed for an empty base word, whose share is 1 from the
                // start.
                var visible = info.talkIndex <= talkIndex && (j + 1) / (float)reading.Length <= shown;
                for (var k = q * 6; k < q * 6 + 6 && k < stream.Count; k++)
                {
                    var v = stream[k];
                    v.position += offset;
                    // Hidden glyphs keep their vertices and only lose their alpha, so the
                    // six-per-quad addressing still holds.
                    if (!visible) v.color = new Color32(v.color.r, v.color.g, v.color.b, 0);
                    stream[k] = v;
                }
            }
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
    }
}
