using System.Globalization;

namespace Kelva.ContentKit.Sound;

/// <summary>A note in sixteenth-note steps from the start of the song. <see cref="Midi"/> 69 is A4 (440 Hz).</summary>
public readonly record struct NoteEvent(int Step, int Length, int Midi, double Velocity = 1);

/// <summary>How a voice sounds: a tone template whose pitch each note sets, or a drum with its own pitch.</summary>
public sealed record Instrument(Tone Template)
{
    /// <summary>Fraction of the note's length that is held before the release starts.</summary>
    public double Articulation { get; init; } = 0.85;

    /// <summary>A drum plays its template's own frequency and sweep, whatever the note.</summary>
    public bool FixedPitch { get; init; }

    /// <summary>Frequency factor a pitched note slides to (1 = steady).</summary>
    public double SlideRatio { get; init; } = 1;

    public static double MidiToHz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);
}

/// <summary>Voices of notes over a number of bars at a tempo, rendered as a seamless loop.</summary>
public sealed class Song
{
    public const int StepsPerBeat = 4;
    private readonly List<(Instrument Instrument, List<NoteEvent> Notes)> voices = [];

    public Song(double tempo, int bars, int beatsPerBar = 4)
    {
        if (tempo is < 30 or > 300) throw new ArgumentOutOfRangeException(nameof(tempo), "tempo must be 30 to 300 beats per minute");
        if (bars < 1) throw new ArgumentOutOfRangeException(nameof(bars));
        if (beatsPerBar < 1) throw new ArgumentOutOfRangeException(nameof(beatsPerBar));
        Tempo = tempo;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
    }

    public double Tempo { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public int StepsPerBar => BeatsPerBar * StepsPerBeat;
    public int Steps => Bars * StepsPerBar;
    public double StepSeconds => 60.0 / Tempo / StepsPerBeat;
    public double Seconds => Steps * StepSeconds;

    public int LengthSamples(int rate) => (int)Math.Round(Seconds * rate);

    public Song Add(Instrument instrument, IEnumerable<NoteEvent> notes)
    {
        var list = notes.ToList();
        foreach (var n in list)
        {
            if (n.Step < 0 || n.Step >= Steps)
                throw new ArgumentException($"note at step {n.Step} lies outside the song's {Steps} steps", nameof(notes));
            if (n.Length < 1) throw new ArgumentException($"note at step {n.Step} has no length", nameof(notes));
        }
        voices.Add((instrument, list));
        return this;
    }

    /// <summary>Mixes every voice into one buffer of exactly the song's length. A note still sounding at the end
    /// carries on at the start, so the loop point is as smooth as any other moment of the song.</summary>
    public float[] Render(int rate)
    {
        var n = LengthSamples(rate);
        var mix = FreshBuffer.Floats(n);
        var stepSamples = (double)n / Steps;
        foreach (var (instrument, notes) in voices)
        {
            foreach (var note in notes)
            {
                var gate = note.Length * StepSeconds * instrument.Articulation;
                var tone = instrument.Template with
                {
                    Gate = instrument.FixedPitch ? instrument.Template.Gate : gate,
                    Gain = instrument.Template.Gain * note.Velocity,
                };
                if (!instrument.FixedPitch)
                {
                    var hz = Instrument.MidiToHz(note.Midi);
                    tone = tone with { Frequency = hz, EndFrequency = instrument.SlideRatio == 1 ? 0 : hz * instrument.SlideRatio };
                }
                // Each noise hit draws its own values, still fixed by the song.
                tone = tone with { Seed = tone.Seed ^ (uint)(note.Step * 2654435761u) };
                Synth.MixRendered(mix, tone, rate, (int)Math.Round(note.Step * stepSamples), wrap: true);
            }
        }
        return mix;
    }
}

/// <summary>Text notation for note lines, chord-based arpeggios and drum patterns.</summary>
public static class Notation
{
    private static readonly int[] PitchClass = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>"C4", "F#3", "Bb2" to a MIDI number (C4 = 60).</summary>
    public static int Midi(string note)
    {
        if (string.IsNullOrEmpty(note) || note.Length < 2) throw new FormatException($"not a note: \"{note}\"");
        var letter = char.ToUpperInvariant(note[0]);
        if (letter is < 'A' or > 'G') throw new FormatException($"not a note: \"{note}\"");
        var pc = PitchClass[letter - 'A'];
        var i = 1;
        while (i < note.Length && note[i] is '#' or 'b') { pc += note[i] == '#' ? 1 : -1; i++; }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < 0 or > 8)
            throw new FormatException($"not a note: \"{note}\"");
        return (octave + 1) * 12 + pc;
    }

    /// <summary>A chord symbol: root with # or b, then "", "m", "7", "m7", "maj7", "dim", "sus4" or "5".
    /// Answers the root pitch class and the intervals of the chord tones.</summary>
    public static (int Root, int[] Intervals) Chord(string symbol)
    {
        if (string.IsNullOrEmpty(symbol)) throw new FormatException("empty chord symbol");
        var letter = char.ToUpperInvariant(symbol[0]);
        if (letter is < 'A' or > 'G') throw new FormatException($"not a chord: \"{symbol}\"");
        var root = PitchClass[letter - 'A'];
        var i = 1;
        while (i < symbol.Length && symbol[i] is '#' or 'b') { root += symbol[i] == '#' ? 1 : -1; i++; }
        int[] intervals = symbol[i..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "dim" => [0, 3, 6],
            "sus4" => [0, 5, 7],
            "5" => [0, 7],
            var q => throw new FormatException($"unknown chord quality \"{q}\" in \"{symbol}\""),
        };
        return ((root + 12) % 12, intervals);
    }

    /// <summary>A melody line: one token per <paramref name="stepsPerToken"/> steps; a note name starts a note,
    /// "-" holds the one before, "." rests, "|" marks a bar and is checked against the bar length.</summary>
    public static List<NoteEvent> Line(string text, int stepsPerToken = 2, int stepsPerBar = 16, double velocity = 1)
    {
        var notes = new List<NoteEvent>();
        var step = 0;
        var barStart = 0;
        foreach (var token in Tokens(text))
        {
            if (token == "|") { CheckBar(step, barStart, stepsPerBar, text); barStart = step; continue; }
            if (token == "-")
            {
                if (notes.Count > 0 && notes[^1].Step + notes[^1].Length == step)
                    notes[^1] = notes[^1] with { Length = notes[^1].Length + stepsPerToken };
                else throw new FormatException($"\"-\" at step {step} holds no note in \"{text}\"");
            }
            else if (token != ".") notes.Add(new NoteEvent(step, stepsPerToken, Midi(token), velocity));
            step += stepsPerToken;
        }
        return notes;
    }

    /// <summary>Plays a one-bar pattern over each chord in turn (one chord per bar, the list repeating for
    /// <paramref name="bars"/> bars). Digits pick chord tones counted up from the root in <paramref name="octave"/>;
    /// past the last tone they continue an octave higher. "-" holds, "." rests.</summary>
    public static List<NoteEvent> Arpeggio(string chords, string pattern, int octave, int bars, int stepsPerToken = 2,
        int stepsPerBar = 16, double velocity = 1)
    {
        var symbols = Tokens(chords).ToArray();
        if (symbols.Length == 0) throw new FormatException("no chords given");
        var parsed = symbols.Select(Chord).ToArray();
        var tokens = Tokens(pattern).ToArray();
        if (tokens.Length * stepsPerToken != stepsPerBar)
            throw new FormatException($"pattern \"{pattern}\" covers {tokens.Length * stepsPerToken} steps, a bar has {stepsPerBar}");
        var notes = new List<NoteEvent>();
        for (var bar = 0; bar < bars; bar++)
        {
            var (root, intervals) = parsed[bar % parsed.Length];
            var baseMidi = (octave + 1) * 12 + root;
            for (var t = 0; t < tokens.Length; t++)
            {
                var step = bar * stepsPerBar + t * stepsPerToken;
                var token = tokens[t];
                if (token == ".") continue;
                if (token == "-")
                {
                    if (notes.Count > 0 && notes[^1].Step + notes[^1].Length == step)
                        notes[^1] = notes[^1] with { Length = notes[^1].Length + stepsPerToken };
                    else throw new FormatException($"\"-\" holds no note in \"{pattern}\"");
                    continue;
                }
                if (token.Length != 1 || !char.IsAsciiDigit(token[0])) throw new FormatException($"\"{token}\" is not a chord tone in \"{pattern}\"");
                var index = token[0] - '0';
                var midi = baseMidi + intervals[index % intervals.Length] + 12 * (index / intervals.Length);
                notes.Add(new NoteEvent(step, stepsPerToken, midi, velocity));
            }
        }
        return notes;
    }

    /// <summary>Hits of one drum from a one-bar pattern of sixteenth steps: <paramref name="hit"/> strikes,
    /// any other character is silence. Repeated for <paramref name="bars"/> bars.</summary>
    public static List<NoteEvent> Drum(string pattern, char hit, int bars, int stepsPerBar = 16, double velocity = 1)
    {
        var cells = pattern.Where(c => !char.IsWhiteSpace(c) && c != '|').ToArray();
        if (cells.Length != stepsPerBar) throw new FormatException($"drum pattern \"{pattern}\" has {cells.Length} steps, a bar has {stepsPerBar}");
        var notes = new List<NoteEvent>();
        for (var bar = 0; bar < bars; bar++)
            for (var i = 0; i < cells.Length; i++)
                if (cells[i] == hit) notes.Add(new NoteEvent(bar * stepsPerBar + i, 1, 0, velocity));
        return notes;
    }

    private static IEnumerable<string> Tokens(string text) =>
        text.Replace("|", " | ").Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);

    private static void CheckBar(int step, int barStart, int stepsPerBar, string text)
    {
        if (step - barStart != stepsPerBar)
            throw new FormatException($"a bar ending at step {step} holds {step - barStart} steps, not {stepsPerBar}, in \"{text}\"");
    }
}
