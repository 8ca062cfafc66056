/*
 * Pins down the text notation and the step sequencer by exact values. The notation half parses
 * note names, chords, melody lines, arpeggios and drum patterns into NoteEvent values holding
 * start step, length in steps and MIDI number. The song half adds such events to a Song with an
 * instrument, renders it to samples, and checks timing, pitch and the wrap at the loop point. Step
 * arithmetic links both halves: a 4/4 bar in a Song has 16 steps, while the notation calls are
 * told their own bar size.
 */
using Kelva.ContentKit.Sound;

namespace Kelva.ContentKit.Tests.Sound;

public class NotationTests
{
    /// <summary>
    /// Middle C is C4 = 60, so a number is 12 * (octave + 1) plus the semitone: F#3 gives 48 + 6 =
    /// 54. An accidental may cross the octave line, as B#3 gives 48 + 11 + 1 = 60, and letter case
    /// is ignored.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("B#3", 60)]
    [InlineData("c5", 72)]
    public void Note_names_become_midi_numbers(string note, int midi) => Assert.Equal(midi, Notation.Midi(note));

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C9")]
    [InlineData("Cx4")]
    [InlineData("|A4")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string note) => Assert.Throws<FormatException>(() => Notation.Midi(note));

    /// <summary>
    /// The root is a pitch class from 0 to 11 without octave, so Cb wraps round to 11 instead of
    /// giving -1.
    /// </summary>
    [Theory]
    [InlineData("Am", 9, new[] { 0, 3, 7 })]
    [InlineData("F#m7", 6, new[] { 0, 3, 7, 10 })]
    [InlineData("Bb", 10, new[] { 0, 4, 7 })]
    [InlineData("Cmaj7", 0, new[] { 0, 4, 7, 11 })]
    [InlineData("Cb", 11, new[] { 0, 4, 7 })]
    public void Chord_symbols_give_root_and_tones(string symbol, int root, int[] intervals)
    {
        var chord = Notation.Chord(symbol);
        Assert.Equal(root, chord.Root);
        Assert.Equal(intervals, chord.Intervals);
    }

    [Fact]
    public void A_line_turns_tokens_into_timed_notes_and_holds()
    {
        // Four tokens of two steps fill the 8-step bar. The hold stretches C4 to 4 steps, the rest
        // takes steps 4 and 5, and E4 therefore lands on step 6.
        var notes = Notation.Line("C4 - . E4 | G4 - - -", stepsPerToken: 2, stepsPerBar: 8);
        Assert.Equal([new NoteEvent(0, 4, 60), new NoteEvent(6, 2, 64), new NoteEvent(8, 8, 67)], notes);
    }

    [Theory]
    [InlineData("C4 - - | E4")]       // a short bar
    [InlineData(". - C4 E4")]         // a hold after a rest
    [InlineData("C4 Q4 . .")]         // not a note
    public void Malformed_lines_are_refused(string text) =>
        Assert.Throws<FormatException>(() => Notation.Line(text, 2, 8));

    [Fact]
    public void An_arpeggio_walks_each_bar_s_chord_and_climbs_past_its_last_tone()
    {
        // Digits index chord tones, and an index past the last tone climbs an octave: on C, 3
        // gives 60 + 12 = 72. With two chords for three bars, the third bar returns to C at step
        // 16.
        var notes = Notation.Arpeggio("C Am", "0 2 3 -", octave: 4, bars: 3, stepsPerToken: 2, stepsPerBar: 8);
        Assert.Equal(
        [
            new NoteEvent(0, 2, 60), new NoteEvent(2, 2, 67), new NoteEvent(4, 4, 72),
            new NoteEvent(8, 2, 69), new NoteEvent(10, 2, 76), new NoteEvent(12, 4, 81),
            new NoteEvent(16, 2, 60), new NoteEvent(18, 2, 67), new NoteEvent(20, 4, 72),
        ], notes);
        // Three tokens fill only 6 of the 8 steps, x is no tone index, and Cq is no chord.
        Assert.Throws<FormatException>(() => Notation.Arpeggio("C", "0 1 2", 4, 1, 2, 8));
        Assert.Throws<FormatException>(() => Notation.Arpeggio("C", "0 x 2 1", 4, 1, 2, 8));
        Assert.Throws<FormatException>(() => Notation.Arpeggio("Cq", "0 1 2 1", 4, 1, 2, 8));
    }

    [Fact]
    public void A_drum_pattern_repeats_bar_by_bar_and_must_fill_the_bar()
    {
        // One character is one step and the space is not counted, so hits at 0 and 4 recur 8 steps
        // later.
        var kicks = Notation.Drum("k... k...", 'k', bars: 2, stepsPerBar: 8);
        Assert.Equal([0, 4, 8, 12], kicks.Select(n => n.Step));
        Assert.Throws<FormatException>(() => Notation.Drum("k..", 'k', 1, 8));
    }
}

public class SongTests
{
    private const int Rate = 22050;

    private static readonly Instrument Organ = new(new Tone { Wave = Wave.Triangle, Envelope = new(0.005, 0, 1, 0.2) }) { Articulation = 1 };

    [Fact]
    public void A_song_lasts_its_bars_at_its_tempo()
    {
        // 8 bars of 4 beats at half a second make 16 s; below, 12 beats at 60/90 s make 8 s.
        var song = new Song(120, 8).Add(Organ, [new NoteEvent(0, 4, 60)]);
        Assert.Equal(16.0, song.Seconds, 9);
        Assert.Equal(16 * Rate, song.Render(Rate).Length);
        Assert.Equal(8 * Rate, new Song(90, 4, beatsPerBar: 3).LengthSamples(Rate));
    }

    [Fact]
    public void Notes_start_on_their_step()
    {
        var mix = new Song(120, 1).Add(Organ, [new NoteEvent(8, 2, 69)]).Render(Rate);
        var start = (int)(8 * 0.125 * Rate); // step 8 of sixteenths at 120 beats a minute
        // Exact silence is a fair demand because the note ends at 1.25 s, so its release is over
        // well before the 2 s loop point and cannot wrap to the start.
        Assert.True(Mixer.Peak(mix.AsSpan(0, start - 10)) == 0, "sound before the note");
        Assert.True(Mixer.Peak(mix.AsSpan(start, 500)) > 0.5);
    }

    [Fact]
    public void A_note_sounding_at_the_end_carries_on_at_the_start()
    {
        // Step 15 ends exactly at the 2 s loop point, so the whole release must wrap. The two-bar
        // song has room to play the same release straight on, which makes it the reference for the
        // comparison.
        var loop = new Song(120, 1).Add(Organ, [new NoteEvent(15, 1, 69)]).Render(Rate);
        var longer = new Song(120, 2).Add(Organ, [new NoteEvent(15, 1, 69)]).Render(Rate);
        // The release runs past the bar; the loop's start must be exactly what would have followed its end.
        var n = loop.Length;
        Assert.True(Mixer.Peak(loop.AsSpan(0, 200)) > 0.1);
        Assert.Equal(longer.AsSpan(n, 4000).ToArray(), loop.AsSpan(0, 4000).ToArray());
        Assert.Equal(longer[n - 1], loop[^1]);
    }

    [Fact]
    public void Drums_keep_their_own_pitch_and_pitched_voices_follow_the_note()
    {
        // A sine crosses zero twice a cycle, so 1000 Hz reads about 2000 crossings per second even
        // though the event asks for note 30. The slice skips 200 samples to get past the 5 ms
        // attack.
        var drum = new Instrument(new Tone { Wave = Wave.Sine, Frequency = 1000, Gate = 0.3, Envelope = new(0.005, 0, 1, 0.01) }) { FixedPitch = true };
        var low = new Song(60, 1).Add(drum, [new NoteEvent(0, 1, 30)]).Render(Rate);
        Assert.InRange(Measure.CrossingRate(low.AsSpan(200, 5000), Rate), 1900, 2100);
        var pitched = new Song(60, 1).Add(Organ, [new NoteEvent(0, 4, 57)]).Render(Rate); // A3 = 220 Hz
        Assert.InRange(Measure.CrossingRate(pitched.AsSpan(200, 5000), Rate), 420, 460);
    }

    [Fact]
    public void Notes_outside_the_song_and_unplayable_tempos_are_refused()
    {
        // One bar has steps 0 to 15, so step 16 is the first outside. Assert.Throws wants the
        // exact type: a derived ArgumentOutOfRangeException from Add would fail here.
        Assert.Throws<ArgumentException>(() => new Song(120, 1).Add(Organ, [new NoteEvent(16, 1, 60)]));
        Assert.Throws<ArgumentException>(() => new Song(120, 1).Add(Organ, [new NoteEvent(0, 0, 60)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Song(0, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Song(120, 0));
    }
}
