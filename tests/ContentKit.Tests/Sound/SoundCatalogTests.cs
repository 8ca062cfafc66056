/*
 * Checks the built-in sound catalogue as a whole: its names, how music is split for shipping, and
 * the clips it synthesises. Most tests build a clip by name and measure its samples with Mixer and
 * Measure, so they judge what is heard, not how it was made. Two data sources read their names
 * from the catalogue, so a new entry comes under the general clip checks, and a new track under
 * the loop check, without edits here. The thresholds on pitch, brightness and level are relative
 * or loose, which leaves room to retune a sound while keeping its character.
 */
using Kelva.ContentKit.Sound;
using Kelva.Engine;

namespace Kelva.ContentKit.Tests.Sound;

public class SoundCatalogTests
{
    private const int Rate = SoundCatalog.SampleRate;

    // Every sound the game's code plays by name, with what it must be.
    [Theory]
    [InlineData("BUTTON_PUSH_1", SoundKind.Effect)]
    [InlineData("CANCEL_1", SoundKind.Effect)]
    [InlineData("CANCEL_2", SoundKind.Effect)]
    [InlineData("MENU_UP", SoundKind.Effect)]
    [InlineData("MENU_DOWN", SoundKind.Effect)]
    [InlineData("SPELL", SoundKind.Effect)]
    [InlineData("TextNext", SoundKind.Effect)]
    [InlineData("OTHER_1", SoundKind.Effect)]
    [InlineData("OTHER_4", SoundKind.Effect)]
    [InlineData("OTHER_7", SoundKind.Effect)]
    [InlineData("sy5", SoundKind.Effect)]
    [InlineData("ad153", SoundKind.Effect)]
    [InlineData("co10", SoundKind.Effect)]
    [InlineData("bas2", SoundKind.Effect)]
    [InlineData("ad193", SoundKind.Effect)]
    [InlineData("GUU_M", SoundKind.Effect)]
    [InlineData("101TITLE", SoundKind.Music)]
    [InlineData("102VESSARI_1", SoundKind.Music)]
    [InlineData("103SUMMON_1", SoundKind.Music)]
    [InlineData("104MYROOM_4", SoundKind.Music)]
    [InlineData("107LOADING", SoundKind.Music)]
    [InlineData("201BATTLE_1", SoundKind.Music)]
    [InlineData("203RESULT", SoundKind.Music)]
    [InlineData("302EVENT_77", SoundKind.Music)]
    [InlineData("303EVENT_80", SoundKind.Music)]
    [InlineData("304EVENT_81", SoundKind.Music)]
    [InlineData("305EVENT_82", SoundKind.Music)]
    public void Every_name_the_game_plays_is_in_the_catalogue(string name, SoundKind kind)
    {
        Assert.True(SoundCatalog.Contains(name), name);
        Assert.Equal(kind, SoundCatalog.Entry(name).Kind);
    }

    [Fact]
    public void Every_track_ships_either_in_the_package_or_in_a_bundle_and_nowhere_else()
    {
        // The count comparison catches a track listed twice, in one list or across both; the
        // sorted comparison catches one that is missing or unknown. Ordinal order keeps the result
        // independent of culture.
        var shipped = SoundCatalog.PackageMusic.Concat(SoundCatalog.BundleMusic).ToList();
        Assert.Equal(shipped.Count, shipped.Distinct().Count());
        Assert.Equal(shipped.Order(StringComparer.Ordinal), SoundCatalog.MusicNames.Order(StringComparer.Ordinal));
        Assert.Equal(10, SoundCatalog.PackageMusic.Count);
        Assert.DoesNotContain("107LOADING", SoundCatalog.PackageMusic);
    }

    [Fact]
    public void Unknown_names_are_refused_with_the_name_in_the_message()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => SoundCatalog.Build("NO_SUCH_SOUND"));
        Assert.Contains("NO_SUCH_SOUND", e.Message);
        Assert.False(SoundCatalog.Contains("button_push_1")); // the manager's keys are case-sensitive
    }

    /// <summary>
    /// Yields one test case per catalogue entry, effects and music alike.
    /// </summary>
    public static TheoryData<string> AllNames() => [.. SoundCatalog.Entries.Select(e => e.Name)];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Each_clip_is_mono_in_its_length_range_below_the_ceiling_and_at_its_level(string name)
    {
        var entry = SoundCatalog.Entry(name);
        var clip = entry.Build();
        Assert.Equal(name, clip.name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(Rate, clip.frequency);
        Assert.True(clip.samples > 0);

        // Effects are bounded in seconds only. A track must also match its song's computed length
        // to the sample, since extra samples at the end would be heard as a gap in the loop.
        if (entry.Kind == SoundKind.Effect)
            Assert.InRange(clip.length, 0.05f, 1.5f);
        else
        {
            var song = entry.Song!;
            Assert.InRange(song.Bars, 8, 16);
            Assert.InRange(clip.length, 4f, 20f);
            Assert.Equal(song.LengthSamples(Rate), clip.samples);
        }

        // Both limits matter together: the RMS must be within 5% of the entry's target, and
        // reaching that level must not push the peak up to 0.98.
        Assert.True(Mixer.Peak(clip.Data) < 0.98f, $"{name} peaks at {Mixer.Peak(clip.Data)}");
        Assert.InRange(Mixer.Rms(clip.Data), entry.TargetRms * 0.95, entry.TargetRms * 1.05);
    }

    [Fact]
    public void Effects_share_one_level_and_the_text_tick_sits_below_it()
    {
        var levels = SoundCatalog.Effects.ToDictionary(e => e.Name, e => Mixer.Rms(e.Clip.Data));
        // TextNext is left out because it is quieter by design, and is then held below 70% of the
        // quietest other effect. The 1.1 spread is slightly stricter than the per-clip tolerance,
        // which alone would allow 1.05 / 0.95, about 1.105.
        var loud = levels.Where(kv => kv.Key != "TextNext").Select(kv => kv.Value).ToList();
        Assert.True(loud.Max() / loud.Min() < 1.1, "effect levels spread too far");
        Assert.True(levels["TextNext"] < loud.Min() * 0.7);
    }

    [Fact]
    public void Two_builds_give_identical_samples_and_identical_wav_files()
    {
        foreach (var entry in SoundCatalog.Entries)
        {
            // Samples are compared without tolerance, so noise drawn from an unseeded random
            // source would fail here.
            Assert.True(entry.Build().Data.SequenceEqual(entry.Build().Data), entry.Name);
        }
        Assert.Equal(SoundCatalog.BuildWav("201BATTLE_1"), SoundCatalog.BuildWav("201BATTLE_1"));
    }

    [Fact]
    public void The_wav_file_decodes_back_to_the_clip()
    {
        var clip = SoundCatalog.Build("SPELL");
        var decoded = WavCodec.Decode(SoundCatalog.BuildWav("SPELL"), "SPELL");
        Assert.NotNull(decoded);
        // Matching sample counts first keeps the index into the decoded data in range below. The
        // tolerance there is one and a half 16-bit steps, enough for rounding but not for a
        // scaling error.
        Assert.Equal((1, Rate, clip.samples), (decoded.channels, decoded.frequency, decoded.samples));
        var data = clip.Data;
        var back = decoded.Data;
        for (var i = 0; i < data.Length; i++)
            Assert.True(Math.Abs(data[i] - back[i]) < 1.5f / 32767, $"sample {i}");
    }

    [Fact]
    public void No_two_effects_are_the_same_sound()
    {
        var clips = SoundCatalog.Effects.ToList();
        // Starting j at i + 1 compares each pair once and never a clip with itself.
        for (var i = 0; i < clips.Count; i++)
            for (var j = i + 1; j < clips.Count; j++)
                Assert.False(clips[i].Clip.Data.SequenceEqual(clips[j].Clip.Data), $"{clips[i].Name} = {clips[j].Name}");
    }

    [Theory]
    [InlineData("MENU_UP", true)]
    [InlineData("MENU_DOWN", false)]
    [InlineData("CANCEL_1", false)]
    [InlineData("CANCEL_2", false)]
    [InlineData("ad153", true)]
    [InlineData("OTHER_1", true)]
    [InlineData("WINDOW_OPEN", true)]
    [InlineData("WINDOW_CLOSE", false)]
    [InlineData("DEATH_1", false)]
    [InlineData("RECOVER_1", true)]
    public void Pitch_moves_the_way_the_sound_means(string name, bool rises)
    {
        // The ratio compares the last third of the loud part with its first third, so 1 means
        // steady pitch. The limits mirror each other, 1 / 1.15 being about 0.87. A rise of two
        // semitones (1.12) would not pass, while three (1.19) would.
        var trend = Measure.PitchTrend(SoundCatalog.Build(name).Data, Rate);
        if (rises) Assert.True(trend > 1.15, $"{name}: pitch ratio {trend:F2}");
        else Assert.True(trend < 0.87, $"{name}: pitch ratio {trend:F2}");
    }

    [Fact]
    public void A_push_is_brighter_than_a_cancel_and_hits_are_a_noise_burst_with_a_thump()
    {
        // The 256-sample window suits short clips, since Spectrum throws when not even one window
        // fits. Flatness starts at 1000 Hz so that a hit's low thump does not hide its noise; Low
        // measures that thump separately, with the default 512 window.
        double Centroid(string n) => Measure.Centroid(SoundCatalog.Build(n).Data, Rate, 256);
        double Flatness(string n) => Measure.Flatness(Measure.Active(SoundCatalog.Build(n).Data), Rate, 1000, 256);
        double Low(string n) => Measure.LowShare(Measure.Active(SoundCatalog.Build(n).Data), Rate, 250);

        var push = Centroid("BUTTON_PUSH_1");
        Assert.True(push > Centroid("CANCEL_1") && push > Centroid("CANCEL_2"), "the push blip is not the brightest");

        // Taking the flattest of the tonal sounds as the baseline means a hit must be three times
        // noisier than the least pure of them.
        var tonal = new[] { "BUTTON_PUSH_1", "MENU_UP", "SPELL", "sy5" }.Max(Flatness);
        foreach (var hit in new[] { "GUU_M", "DAMAGE_1", "DAMAGE_2", "DAMAGE_3" })
        {
            Assert.True(Flatness(hit) > tonal * 3, $"{hit} flatness {Flatness(hit):F3} against tones {tonal:F3}");
            Assert.True(Low(hit) > 0.15, $"{hit} has no thump");
        }
        Assert.True(Low("BUTTON_PUSH_1") < 0.05);
    }

    [Fact]
    public void A_chime_rings_on_where_a_blip_has_stopped()
    {
        // Gives the RMS of the second half over that of the whole clip, so overall level cancels
        // out: a steady sound gives about 1, one that is silent after the middle gives 0.
        static double TailShare(AudioClip clip)
        {
            var d = clip.Data;
            var half = d.Length / 2;
            return Mixer.Rms(d[half..]) / Mixer.Rms(d);
        }
        var spell = SoundCatalog.Build("SPELL");
        Assert.True(spell.length > 0.8f);
        Assert.True(TailShare(spell) > 0.25, "the chime has no tail");
        Assert.True(SoundCatalog.Build("BUTTON_PUSH_1").length < 0.15f);
        Assert.True(SoundCatalog.Build("TextNext").length < 0.1f);
    }

    public static TheoryData<string> MusicNames() => [.. SoundCatalog.MusicNames];

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void A_loop_ends_where_it_starts(string name)
    {
        var d = SoundCatalog.Build(name).Data;
        // On repeat, the last sample is followed directly by the first, so a large jump between
        // them is heard as a click.
        var seam = Math.Abs(d[0] - d[^1]);
        var typical = 0.0;
        for (var i = 1; i < d.Length; i++) typical += Math.Abs(d[i] - d[i - 1]);
        typical /= d.Length - 1;
        Assert.True(seam < 0.05, $"{name}: seam {seam:F4}");
        // The seam is also judged against the track's mean step between neighbouring samples, as a
        // smooth track exposes a smaller jump. A mean of 0.004 allows 0.033, stricter than the
        // fixed 0.05; the added 1e-3 keeps very quiet or slow tracks from failing over tiny
        // differences.
        Assert.True(seam < typical * 8 + 1e-3, $"{name}: seam {seam:F4} against a typical step of {typical:F4}");
    }
}
