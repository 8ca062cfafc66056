/*
 * Imitates sound output with clock arithmetic alone: Play returns a Voice, and nothing ticks it,
 * since its position is worked out from the device's clock whenever it is read. A running voice
 * stands at its offset plus the clock time since startedAt, a paused one at pausedAt, so
 * operations that move or restart a voice rebase these fields together. Voices report back through
 * Record into their device's single list, which keeps the order of the calls.
 */
namespace Kelva.Engine;

/// <summary>A call made on the null device, as tests read it.</summary>
public readonly record struct AudioCall(string Operation, string Clip, double Time, float Volume, bool Loop)
{
    /// <summary>
    /// The invariant culture keeps the decimal point the same on any machine, as in "Play beep
    /// t=1.500 v=0.80 loop".
    /// </summary>
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Operation} {Clip} t={Time:F3} v={Volume:F2}{(Loop ? " loop" : "")}");
}

/// <summary>
/// The silent device used where no sound output can be opened (tests, CI, headless): voices keep time on the
/// world's real-time clock and every call is recorded.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<AudioCall> calls = new();
    private readonly Func<double> clock;

    public NullAudioDevice(Func<double>? clock = null)
    {
        // The default looks up the current world at each reading, not once here.
        this.clock = clock ?? (() => World.Current.Time.unscaledTimeAsDouble);
    }

    public string Name => "null";

    /// <summary>
    /// A live view, not a snapshot: ClearCalls empties it for whoever holds it.
    /// </summary>
    public IReadOnlyList<AudioCall> Calls => calls;

    public void ClearCalls() => calls.Clear();

    internal void Record(string op, AudioClip clip, double time, float volume, bool loop) => calls.Add(new AudioCall(op, clip.name, time, volume, loop));

    public IAudioVoice Play(AudioClip clip, double fromSeconds, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice(this, clip, fromSeconds, volume, loop);
        // Logs the voice's own position, not the argument: 5 seconds into a looping 2 second clip
        // is logged as about 1.
        Record("Play", clip, v.Time, volume, loop);
        return v;
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly NullAudioDevice device;
        private readonly AudioClip clip;
        private double startedAt;
        private double offset;
        private double pausedAt;
        private bool stopped;
        private float volume;
        private bool loop;

        public Voice(NullAudioDevice device, AudioClip clip, double from, float volume, bool loop)
        {
            this.device = device;
            this.clip = clip;
            this.volume = volume;
            this.loop = loop;
            offset = Math.Max(0, from);
            startedAt = device.clock();
        }

        /// <summary>
        /// Neither wrapped nor capped: offset 2, started at clock 10 and read at 13, gives 5.
        /// </summary>
        private double Raw => Paused ? pausedAt : offset + (device.clock() - startedAt);

        public double Time
        {
            get
            {
                var len = clip.length;
                var t = Raw;
                if (len <= 0) return 0;
                // At 7 seconds into a 3 second clip this gives 1 when looping, otherwise 3.
                return loop ? t % len : Math.Min(t, len);
            }
        }

        public bool IsPlaying => !stopped && !Paused && (loop || Raw < clip.length);
        public bool Paused { get; private set; }

        public float Volume
        {
            get => volume;
            set { volume = value; device.Record("Volume", clip, Time, value, loop); }
        }

        public bool Loop
        {
            get => loop;
            set
            {
                // keep the position when the wrap changes
                var t = Time;
                // Rebasing all three holds the position whether the voice is running or paused.
                offset = t; startedAt = device.clock(); pausedAt = t;
                loop = value;
                device.Record("Loop", clip, t, volume, value);
            }
        }

        public void Pause()
        {
            if (Paused || stopped) return;
            // Must be read before Paused is set, because Raw then returns pausedAt itself.
            pausedAt = Raw;
            Paused = true;
            device.Record("Pause", clip, Time, volume, loop);
        }

        public void Resume()
        {
            if (!Paused || stopped) return;
            // Restarting the count from here leaves the pause out: paused at 5, the voice resumes
            // at 5 however long it waited.
            offset = pausedAt;
            startedAt = device.clock();
            Paused = false;
            device.Record("Resume", clip, Time, volume, loop);
        }

        public void Stop()
        {
            if (stopped) return;
            device.Record("Stop", clip, Time, volume, loop);
            stopped = true;
        }

        public void Seek(double seconds)
        {
            offset = Math.Max(0, seconds);
            // Lets a paused voice move too; it stays paused and resumes from the new place.
            pausedAt = offset;
            startedAt = device.clock();
            device.Record("Seek", clip, Time, volume, loop);
        }
    }
}
