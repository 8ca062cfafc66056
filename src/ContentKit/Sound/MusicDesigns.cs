/*
 * Builds each track as a Song made only of instruments and note lists; samples arise later, when
 * Song.Render plays them. The loop tracks create the Song first, because Melody, Chords and Drums
 * read its bar length or bar count, then chain these helpers, and each passes text through
 * Notation and adds the result from step 0. Ending instead uses local functions that shift each
 * phrase to its bar. The instruments are shared by the tracks, and Render works on a changed copy
 * of the tone for each note. Malformed text throws a FormatException while the track is being
 * built, not when it is rendered.
 */
namespace Kelva.ContentKit.Sound;

/// <summary>The game's music: short loops for square and triangle voices over a noise drum kit.</summary>
internal static class MusicDesigns
{
    /// <summary>
    /// The tone names no frequency because Render sets it from each note's MIDI number. The default
    /// articulation of 0.85 holds a note for 85% of its written length, which leaves a small gap
    /// before the next one.
    /// </summary>
    private static readonly Instrument Lead = new(new Tone
    {
        Wave = Wave.Square, Duty = 0.25, Envelope = new(0.01, 0.12, 0.6, 0.08), Gain = 0.32,
        VibratoDepth = 0.08, VibratoRate = 5.5, LowPass = 5000,
    });

    private static readonly Instrument SoftLead = new(new Tone
    {
        Wave = Wave.Square, Duty = 0.5, Envelope = new(0.03, 0.2, 0.6, 0.15), Gain = 0.28,
        VibratoDepth = 0.1, VibratoRate = 5, LowPass = 2200,
    });

    private static readonly Instrument ThinLead = new(new Tone
    {
        Wave = Wave.Square, Duty = 0.125, Envelope = new(0.02, 0.3, 0.5, 0.2), Gain = 0.22, LowPass = 4000,
    });

    /// <summary>
    /// Articulation 0.6 keeps fast patterns separate: at 120 beats a minute a two-step note spans
    /// 0.25 s and is held for 0.15 s.
    /// </summary>
    private static readonly Instrument Arp = new(new Tone
    {
        Wave = Wave.Square, Duty = 0.125, Envelope = new(0.002, 0.08, 0.25, 0.05), Gain = 0.16, LowPass = 4500,
    }) { Articulation = 0.6 };

    private static readonly Instrument Chime = new(new Tone
    {
        Wave = Wave.Sine, Envelope = new(0.003, 0.2, 0.2, 0.3), Gain = 0.3,
    }) { Articulation = 0.5 };

    private static readonly Instrument Bass = new(new Tone
    {
        Wave = Wave.Triangle, Envelope = new(0.005, 0.1, 0.8, 0.05), Gain = 0.6,
    });

    /// <summary>
    /// Articulation 0.9 nearly joins one chord to the next: a whole bar at 100 beats a minute lasts
    /// 2.4 s and is held for 2.16 s.
    /// </summary>
    private static readonly Instrument Pad = new(new Tone
    {
        Wave = Wave.Triangle, Envelope = new(0.2, 0.4, 0.7, 0.35), Gain = 0.16, VibratoDepth = 0.05, VibratoRate = 4,
    }) { Articulation = 0.9 };

    /// <summary>
    /// FixedPitch makes Render keep this tone's own 150 to 45 sweep and its gate. It is needed
    /// because Notation.Drum writes MIDI 0 for each hit, which as a pitch would be about 8 Hz.
    /// </summary>
    private static readonly Instrument Kick = new(new Tone
    {
        Wave = Wave.Sine, Frequency = 150, EndFrequency = 45, SweepTime = 0.09, Gate = 0.05,
        Envelope = new(0.001, 0.05, 0.6, 0.1), Gain = 0.85,
    }) { FixedPitch = true };

    /// <summary>
    /// Render mixes the step number into the seed, so hits at different steps differ. The noise
    /// drums need different seeds here too, or two of them striking on one step would start from
    /// the same seed.
    /// </summary>
    private static readonly Instrument Snare = new(new Tone
    {
        Wave = Wave.Noise, Frequency = 0, Gate = 0.03, Envelope = new(0.001, 0.04, 0.3, 0.09),
        LowPass = 6000, HighPass = 400, Gain = 0.45, Seed = 101,
    }) { FixedPitch = true };

    private static readonly Instrument Hat = new(new Tone
    {
        Wave = Wave.Noise, Frequency = 0, Gate = 0.008, Envelope = new(0.001, 0.01, 0.2, 0.025),
        HighPass = 6000, Gain = 0.22, Seed = 202,
    }) { FixedPitch = true };

    /// <summary>
    /// Adds up to three voices, each repeating its one-bar pattern through the whole song. The
    /// level becomes the velocity of each hit, which Render multiplies into the drum's gain.
    /// </summary>
    private static Song Drums(this Song song, string kick, string snare, string hat, double level = 1)
    {
        var bars = song.Bars;
        var steps = song.StepsPerBar;
        // Only a blank string skips a drum. A row of dots passes this test and adds a voice
        // without notes, and its length must still equal the steps in a bar, or Notation.Drum
        // throws.
        if (kick.Trim().Length > 0) song.Add(Kick, Notation.Drum(kick, 'k', bars, steps, level));
        if (snare.Trim().Length > 0) song.Add(Snare, Notation.Drum(snare, 's', bars, steps, level));
        if (hat.Trim().Length > 0) song.Add(Hat, Notation.Drum(hat, 'h', bars, steps, level));
        return song;
    }

    /// <summary>
    /// A token lasts two steps, an eighth note, so a four-beat bar takes eight tokens. Unlike
    /// Chords and Drums, the line is not repeated to fill the song: each bar to be heard must be
    /// written out.
    /// </summary>
    private static Song Melody(this Song song, Instrument instrument, string line, int stepsPerToken = 2) =>
        song.Add(instrument, Notation.Line(line, stepsPerToken, song.StepsPerBar));

    /// <summary>
    /// The pattern must fill exactly one bar, and the chord list starts over when the song has more
    /// bars than chords. One call sounds one chord tone at a time, so a sustained chord needs a
    /// call for each tone.
    /// </summary>
    private static Song Chords(this Song song, Instrument instrument, string chords, string pattern, int octave, int stepsPerToken = 2, double velocity = 1) =>
        song.Add(instrument, Notation.Arpeggio(chords, pattern, octave, song.Bars, stepsPerToken, song.StepsPerBar, velocity));

    // Calm: slow chords, a singing line, the drums barely there.
    public static Song Title()
    {
        const string chords = "Fmaj7 C G Am Fmaj7 C G C";
        // The two Pad calls hold the first and third chord tones together. In the chime, what a
        // digit means depends on the chord: at octave 4, digit 3 over Fmaj7 is its seventh, 65 +
        // 11 = 76, but over the triad C it is the root an octave up, 60 + 12 = 72.
        return new Song(100, 8)
            .Melody(SoftLead, "A4 - C5 - E5 - - . | G5 - - - E5 - C5 - | D5 - - - B4 - G4 - | A4 - - - - - . . |" +
                              "A4 - C5 - F5 - E5 - | G5 - - - C6 - B5 - | A5 - G5 - D5 - - - | E5 - - - - - . .")
            .Chords(Pad, chords, "0 - - - - - - -", 4)
            .Chords(Pad, chords, "2 - - - - - - -", 4)
            .Chords(Chime, chords, "0 2 4 2 3 2 4 2", 4, velocity: 0.7)
            .Chords(Bass, chords, "0 - - - 2 - - -", 2)
            .Drums("k...............", "................", "....h.......h...", 0.6);
    }

    // Light and walking: the menu screens.
    public static Song Vessari()
    {
        const string chords = "C Am F G";
        // Four chords over eight bars run twice, while the melody is written out in full and so
        // can end differently the second time.
        return new Song(120, 8)
            .Melody(Lead, "E5 - G5 - C6 - G5 - | A5 - E5 - C5 - E5 - | F5 - A5 - C6 - A5 - | G5 - - - D5 - - - |" +
                          "E5 - G5 - C6 - D6 - | E6 - C6 - A5 - C6 - | A5 - G5 - F5 - A5 - | G5 - - - - - . .")
            .Chords(Arp, chords, "0 1 2 1 3 1 2 1", 4)
            .Chords(Bass, chords, "0 . 2 . 0 . 2 .", 2)
            .Drums("k.......k.k.....", "....s.......s...", "h.h.h.h.h.h.h.h.", 0.8);
    }

    // Tense and rising: a climbing arpeggio each bar, held notes climbing over it, a roll into the loop.
    public static Song Summon()
    {
        const string chords = "Am Am F F Dm Dm E E";
        // Kept in a variable rather than returned at once, because the roll below needs its own
        // shifted notes and cannot go through Drums, which repeats a pattern in each bar.
        var song = new Song(132, 8)
            .Melody(ThinLead, "A4 - - - - - - - | C5 - - - - - - - | D5 - - - - - - - | F5 - - - - - - - |" +
                              "E5 - - - - - - - | A5 - - - - - - - | G#5 - - - - - - - | B5 - - - E6 - - -")
            .Chords(Arp, chords, "0 1 2 3 1 2 3 4 2 3 4 5 3 4 5 6", 3, stepsPerToken: 1)
            .Chords(Bass, chords, "0 0 0 0 0 0 0 0", 2)
            .Drums("k...k...k...k...", "............s...", "..h...h...h...h.", 0.8);
        // Drum numbers its hits from 0 to 15; adding 7 * 16 moves them to steps 112 to 127, the
        // last of the eight bars. If the bar count changes, this offset must follow: a step at or
        // past the song's end makes Add throw.
        var roll = Notation.Drum("ssssssssssssssss", 's', 1, 16, 0.5).Select(n => n with { Step = n.Step + 7 * 16 });
        return song.Add(new Instrument(new Tone
        {
            Wave = Wave.Noise, Frequency = 0, Gate = 0.02, Envelope = new(0.001, 0.03, 0.3, 0.05),
            LowPass = 5000, HighPass = 600, Gain = 0.4, Seed = 303,
        }) { FixedPitch = true }, roll);
    }

    // Home: light and bouncy.
    public static Song MyRoom()
    {
        const string chords = "F C Dm Bb F C Bb C";
        // The arpeggio opens with a rest. A "-" there would throw, since a hold needs a note that
        // ends exactly at its step.
        return new Song(112, 8)
            .Melody(Lead, "C5 . A4 . C5 - F5 - | E5 - D5 - C5 - - - | D5 . F5 . A5 - G5 - | F5 - D5 - Bb4 - - - |" +
                          "C5 . A4 . C5 - F5 - | G5 - E5 - C5 - - - | D5 - F5 - Bb5 - A5 - | G5 - - - - - . .")
            .Chords(Arp, chords, ". 1 2 . . 1 2 .", 4)
            .Chords(Bass, chords, "0 - 2 - 0 - 2 -", 2)
            .Drums("k.......k.......", "....s.......s...", "..h...h...h...h.", 0.7);
    }

    // Battle: fast, driving octave bass and busy drums.
    public static Song Battle()
    {
        const string chords = "Em C D B";
        // The octave bass relies on three-tone chords: over Em at octave 2, digit 0 is 40 and
        // digit 3 is 40 + 12 = 52. With Em7 the same digit would give the seventh, 50.
        return new Song(168, 8)
            .Melody(Lead, "E5 . E5 G5 B5 - A5 G5 | E5 - . C5 E5 - G5 - | F#5 - D5 . A5 - F#5 D5 | D#5 - F#5 - B5 - - - |" +
                          "E5 . E5 G5 B5 - D6 - | C6 - B5 A5 G5 - E5 - | F#5 - A5 . D6 - C6 A5 | B5 - A5 - F#5 - D#5 -")
            .Chords(Arp, chords, "0 2 1 2 0 2 1 2", 4, velocity: 0.8)
            .Chords(Bass, chords, "0 3 0 3 0 3 0 3", 2)
            .Drums("k.....k.k.....k.", "....s.......s..s", "h.hhh.hhh.hhh.hh");
    }

    // Result: bright, major, fanfare-like.
    public static Song Result()
    {
        const string chords = "C F G C Am F G C";
        return new Song(132, 8)
            .Melody(Lead, "C5 - E5 - G5 - C6 - | A5 - - - F5 - A5 - | G5 - B5 - D6 - B5 - | C6 - - - G5 - - - |" +
                          "A5 - C6 - E6 - C6 - | F5 - A5 - C6 - A5 - | B5 - D6 - G5 - B5 - | C6 - - - - - . .")
            .Chords(Arp, chords, "0 1 2 3 2 1 2 3", 4)
            .Chords(Bass, chords, "0 . 0 2 0 . 0 2", 2)
            .Drums("k...k...k...k...", "....s.......s...", "..h...h...h...h.", 0.8);
    }

    // Event tracks: minor keys, sparse and darker.
    public static Song Event77()
    {
        const string chords = "Dm Bb Gm A";
        // The pads take tones 0 and 1, root and third, so they carry the minor or major colour
        // themselves: Dm at octave 3 gives 50 and 53, A gives 57 and 61.
        return new Song(100, 8)
            .Melody(SoftLead, "D5 - - - - - A4 - | Bb4 - - - - - - - | G4 - - - A4 - Bb4 - | A4 - - - - - . . |" +
                              "D5 - - - E5 - F5 - | D5 - - - - - - - | G5 - F5 - E5 - D5 - | C#5 - - - - - . .")
            .Chords(Pad, chords, "0 - - - - - - -", 3)
            .Chords(Pad, chords, "1 - - - - - - -", 3)
            .Chords(Bass, chords, "0 - - - 0 - - -", 2)
            .Drums("k..k............", "................", "................", 0.7);
    }

    public static Song Event80()
    {
        // A slow three-four, ominous.
        const string chords = "Cm Ab Fm G";
        // Three beats make a bar of 12 steps, so melody bars and chord patterns take six tokens
        // and drum patterns 12 characters. A 16-character pattern would throw.
        return new Song(90, 8, beatsPerBar: 3)
            .Melody(ThinLead, "G4 - - - Eb5 - | C5 - - - Ab4 - | F4 - Ab4 - C5 - | B4 - - - - - |" +
                              "G4 - - - G5 - | Eb5 - - - C5 - | F5 - Eb5 - D5 - | B4 - - - D5 - ")
            .Chords(Arp, chords, "0 1 2 1 2 1", 3, velocity: 0.8)
            .Chords(Bass, chords, "0 - - - - -", 2)
            .Drums("k...........", "........s...", "....h.......", 0.6);
    }

    public static Song Event81()
    {
        // Tension: a pulsing bass a semitone apart, high lonely notes.
        const string chords = "Em F Em F Am Bb Am B";
        // Repeating the digit strikes the root anew on each eighth, where "-" would hold it. At
        // octave 2 the roots step between 40 and 41 for Em and F, and between 45 and 46 for Am and
        // Bb.
        return new Song(120, 8)
            .Melody(ThinLead, "B5 - - - - - - - | C6 - - - - - - - | B5 - - - G5 - - - | A5 - - - - - - - |" +
                              "E5 - - - - - - - | F5 - - - - - - - | E5 - - - C5 - - - | D#5 - - - - - - -")
            .Chords(Bass, chords, "0 0 0 0 0 0 0 0", 2)
            .Chords(Pad, chords, "2 - - - - - - -", 3)
            .Drums("k...k.k.k...k.k.", "....s.......s...", "hhhhhhhhhhhhhhhh", 0.6);
    }

    public static Song Event82()
    {
        // Sorrow: a falling line over slow minor chords.
        const string chords = "Bm G Em F#";
        // The A#4 in the last bar belongs to the F# major chord: its tones at octave 3 are 54, 58
        // and 61, and the melody's 70 is 58 an octave up.
        return new Song(104, 8)
            .Melody(SoftLead, "F#5 - - - D5 - B4 - | D5 - - - - - B4 - | G4 - B4 - E5 - D5 - | C#5 - - - - - . . |" +
                              "F#5 - - - A5 - G5 - | F#5 - D5 - B4 - D5 - | E5 - - - G5 - F#5 - | A#4 - - - C#5 - - -")
            .Chords(Arp, chords, "0 . 1 . 2 . 1 .", 3, velocity: 0.7)
            .Chords(Bass, chords, "0 - - - - - - -", 2)
            .Drums("k...............", "........s.......", "................", 0.5);
    }

    // Loading: a gentle chiming loop with no melody to tire of.
    public static Song Loading()
    {
        const string chords = "Cmaj7 Am7 Fmaj7 G";
        // The chime mixes chord sizes: over Cmaj7 digits 3 and 4 are the seventh and the upper
        // root, 71 and 72, while over G they are the upper root and upper third, 79 and 83.
        return new Song(108, 8)
            .Chords(Chime, chords, "0 2 1 3 2 4 3 2", 4)
            .Chords(Pad, chords, "0 - - - - - - -", 3)
            .Chords(Bass, chords, "0 - - - 2 - - -", 2)
            .Drums("................", "................", "h...h...h...h...", 0.5);
    }

    // The ending, under the credits: calm under the night sky with the title's theme coming back, rising through
    // the dawn to a bright close. Not a loop: 36 bars at 96 beats a minute (90 s) ending on a held chord, each
    // section placed at its bar, and every tail dies away before the last beat.
    public static Song Ending()
    {
        var song = new Song(96, 36);
        var bar = song.StepsPerBar;
        // Notation counts steps from 0, so each phrase is moved by its start bar: start 20 adds 20
        // * 16 = 320 steps. Add copies the notes into a list at once and rejects a step outside
        // the song, but does not check where a note ends.
        void At(int start, Instrument instrument, IEnumerable<NoteEvent> notes) =>
            song.Add(instrument, notes.Select(n => n with { Step = n.Step + start * bar }));
        List<NoteEvent> Line(string text) => Notation.Line(text, 2, bar);
        List<NoteEvent> Broken(string chords, string pattern, int octave, int bars, int stepsPerToken = 2, double velocity = 1) =>
            Notation.Arpeggio(chords, pattern, octave, bars, stepsPerToken, bar, velocity);
        // Unlike the extension method of the same name, this covers only the given bars from a
        // start bar, so drums can enter and change by section. An empty string leaves a drum out.
        void Drums(int start, int bars, string kick, string snare, string hat, double level)
        {
            if (kick.Length > 0) At(start, Kick, Notation.Drum(kick, 'k', bars, bar, level));
            if (snare.Length > 0) At(start, Snare, Notation.Drum(snare, 's', bars, bar, level));
            if (hat.Length > 0) At(start, Hat, Notation.Drum(hat, 'h', bars, bar, level));
        }

        const string night = "Fmaj7 C G Am";
        const string turn = "Dm Am Bb G";
        const string home = "Fmaj7 C G C";
        const string rise = "Am Em F G";
        const string bright = "F G Em Am";
        // One entry for each four-bar section, 32 bars in all; the closing four bars are written
        // separately. The melodies below start on multiples of four to meet the chords they fit,
        // so reordering this list would pull them apart.
        string[] sections = [night, night, turn, home, rise, night, turn, bright];

        const string theme = "A4 - C5 - E5 - - . | G5 - - - E5 - C5 - | D5 - - - B4 - G4 - | A4 - - - - - . .";
        const string answer = "F5 - E5 - D5 - A4 - | C5 - - - E5 - A4 - | D5 - - - F5 - Bb4 - | B4 - - - D5 - G4 -";
        const string homecoming = "A4 - C5 - F5 - E5 - | G5 - - - C6 - B5 - | A5 - G5 - D5 - - - | E5 - - - - - . .";
        const string climb = "E5 - A5 - C6 - B5 - | G5 - - - E5 - B4 - | A5 - C6 - F5 - A5 - | G5 - - - D5 - B4 -";
        const string summit = "C6 - A5 - F5 - A5 - | B5 - D6 - G5 - B5 - | G5 - B5 - E6 - D6 - | C6 - - - B5 - A5 G5";

        // night: pads and a soft chime, then the theme on the soft lead over a slow bass
        for (var s = 0; s < sections.Length; s++)
        {
            var start = s * 4;
            At(start, Pad, Broken(sections[s], "0 - - - - - - -", 4, 4));
            At(start, Pad, Broken(sections[s], "2 - - - - - - -", 4, 4));
            // From bar 16 the pads gain the middle chord tone and sound fuller, while the
            // broken-chord chime stops, which leaves that instrument free to double the theme at
            // bar 20.
            if (s >= 4) At(start, Pad, Broken(sections[s], "1 - - - - - - -", 4, 4, velocity: 0.8));
            if (s < 4) At(start, Chime, Broken(sections[s], "0 2 4 2 3 2 4 2", 4, 4, velocity: 0.5));
        }
        At(4, SoftLead, Line(theme));
        At(8, SoftLead, Line(answer));
        At(12, SoftLead, Line(homecoming));
        // The spaces between the joined lists matter: without them the last chord of one and the
        // first of the next would merge into one unknown symbol. The 12 chords cover bars 4 to 15.
        At(4, Bass, Broken(night + " " + turn + " " + home, "0 - - - 2 - - -", 2, 12));

        // toward the dawn: the arpeggio wakes, the bass walks, the drums come in one by one
        At(16, SoftLead, Line(climb));
        At(16, Arp, Broken(rise + " " + night + " " + turn, "0 1 2 1 3 1 2 1", 4, 12, velocity: 0.6));
        At(16, Bass, Broken(rise + " " + night, "0 - 2 - 0 - 2 -", 2, 8));
        Drums(16, 4, "", "", "....h.......h...", 0.5);
        At(20, Lead, Line(theme));
        // Doubles the lead's theme 12 semitones, one octave, higher. Velocity is replaced, not
        // scaled, so each note gets 0.45.
        At(20, Chime, Line(theme).Select(n => n with { Midi = n.Midi + 12, Velocity = 0.45 }));
        Drums(20, 4, "k.......k.......", "", "..h...h...h...h.", 0.6);
        At(24, Lead, Line(answer));
        At(24, Bass, Broken(turn + " " + bright, "0 . 0 2 0 . 0 2", 2, 8));
        Drums(24, 4, "k.......k.......", "....s.......s...", "..h...h...h...h.", 0.7);

        // sunrise: the theme's peak over rising sixteenths and the full kit, a roll into the close
        At(28, Lead, Line(summit));
        At(28, Arp, Broken(bright, "0 1 2 3 1 2 3 4 2 3 4 5 3 4 5 6", 4, 4, stepsPerToken: 1, velocity: 0.55));
        Drums(28, 3, "k...k...k...k...", "....s.......s...", "h.h.h.h.h.h.h.h.", 0.8);
        // Bar 31 stands apart from the three before it because a pattern repeats unchanged within
        // a call; here the snare fills the second half as a roll.
        Drums(31, 1, "k...k...........", "....s...ssssssss", "h.h.h.h.........", 0.8);

        // the close: F, G, then C held until it fades before the end
        At(32, Lead, Line("A5 - C6 - F6 - E6 - | D6 - - - B5 - G5 - | C6 - - - - - - - | - - - - - - . ."));
        At(32, SoftLead, Line("F5 - A5 - C6 - - - | B5 - - - G5 - D5 - | E5 - - - - - - - | - - - - - - . ."));
        At(32, Pad, Broken("F G C", "0 - - - - - - -", 4, 3));
        At(32, Pad, Broken("F G C", "2 - - - - - - -", 4, 3));
        // The last bar has its own pattern with two closing rests, so the pads stop at step 572
        // like the melody instead of holding to the song's end.
        At(35, Pad, Broken("C", "0 - - - - - . .", 4, 1));
        At(35, Pad, Broken("C", "2 - - - - - . .", 4, 1));
        At(32, Chime, Broken("F G C", "0 2 4 2 3 2 4 2", 4, 3, velocity: 0.6));
        // Digit 7 over a triad goes two octaves up to the third: 60 + 4 + 24 = 88. The run climbs
        // 60, 67, 76, 88 and then rests.
        At(35, Chime, Broken("C", "0 2 4 7 . . . .", 4, 1, velocity: 0.6));
        At(32, Bass, Broken("F G C", "0 - - - 0 - - -", 2, 3));
        At(35, Bass, Broken("C", "0 - - - - - . .", 2, 1));
        Drums(32, 2, "k...k...k...k...", "....s.......s...", "h.h.h.h.h.h.h.h.", 0.8);
        // One kick and one hat open each of the last two bars, so the last drum hit falls at step
        // 560, a full bar before the end.
        Drums(34, 2, "k...............", "", "h...............", 0.7);
        return song;
    }
}
