using Raylib_cs;

namespace Kelva.Engine.Raylib;

/// <summary>
/// Mixes every playing voice into one stereo float stream played through Raylib. The mix is refilled once per
/// frame (at the end of the frame) when Raylib has used up a buffer; voices keep time by the samples mixed.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int Rate = 44100;
    private const int BufferFrames = 4096;
    private readonly AudioStream stream;
    private readonly List<Voice> voices = new();
    private readonly float[] mix = new float[BufferFrames * 2];
    private bool disposed;

    private RaylibAudioDevice(AudioStream stream) { this.stream = stream; }

    public string Name => "raylib";

    /// <summary>Opens the sound output; null when there is none (headless, CI, Xvfb).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady()) return null;
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var s = Raylib_cs.Raylib.LoadAudioStream(Rate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(s)) { Raylib_cs.Raylib.CloseAudioDevice(); return null; }
            Raylib_cs.Raylib.PlayAudioStream(s);
            return new RaylibAudioDevice(s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Starts <see cref="TryOpen"/> on a thread of its own, so that the sound system's start (a few
    /// milliseconds without a sound card, more with a sound server) runs while the window opens instead of before the
    /// first frame; <see cref="Install"/> takes its result.</summary>
    public static Task<RaylibAudioDevice?> OpenAhead() => Task.Factory.StartNew(() =>
    {
        // the native library says only warnings and errors, as it does once the window has set it so
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return TryOpen();
    }, CancellationToken.None, TaskCreationOptions.LongRunning, System.Threading.Tasks.TaskScheduler.Default);

    /// <summary>Gives the host's world a sound output: this device when it opens (or opened, when <paramref
    /// name="opening"/> comes from <see cref="OpenAhead"/>), else the silent one with one warning.</summary>
    public static IAudioDevice Install(EngineHost host, Task<RaylibAudioDevice?>? opening = null)
    {
        RaylibAudioDevice? device;
        try { device = opening is null ? TryOpen() : opening.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException) { device = null; }
        if (device is null)
        {
            Log.Warning("audio: no sound device could be opened; the game runs silent");
            var silent = new NullAudioDevice();
            host.World.Services.Set<IAudioDevice>(silent);
            return silent;
        }
        host.World.Services.Set<IAudioDevice>(device);
        host.AddSystem(new Pump(device));
        return device;
    }

    private sealed class Pump(RaylibAudioDevice device) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.EndOfFrame;
        public void Run(World world) => device.Fill();
    }

    public IAudioVoice Play(AudioClip clip, double fromSeconds, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice(clip, fromSeconds, volume, loop);
        lock (voices) voices.Add(v);
        return v;
    }

    /// <summary>Refills every buffer Raylib has finished with.</summary>
    public unsafe void Fill()
    {
        if (disposed) return;
        var guard = 0;
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(stream) && guard++ < 4)
        {
            Array.Clear(mix);
            lock (voices)
            {
                foreach (var v in voices) v.MixInto(mix, Rate);
                voices.RemoveAll(v => !v.IsPlaying && !v.Paused);
            }
            for (var i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
            fixed (float* p = mix) Raylib_cs.Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib_cs.Raylib.UnloadAudioStream(stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private sealed class Voice(AudioClip clip, double from, float volume, bool loop) : IAudioVoice
    {
        private double position = Math.Max(0, from) * clip.frequency;
        private bool stopped;

        public double Time
        {
            get
            {
                var t = position / clip.frequency;
                var len = clip.length;
                return len <= 0 ? 0 : Loop ? t % len : Math.Min(t, len);
            }
        }

        public bool IsPlaying => !stopped && !Paused && (Loop || position < clip.samples);
        public bool Paused { get; private set; }
        public float Volume { get; set; } = volume;
        public bool Loop { get; set; } = loop;
        public void Pause() => Paused = true;
        public void Resume() => Paused = false;
        public void Stop() => stopped = true;
        public void Seek(double seconds) => position = Math.Max(0, seconds) * clip.frequency;

        public void MixInto(float[] outBuf, int rate)
        {
            if (!IsPlaying || clip.samples == 0) return;
            var data = clip.Data;
            var ch = clip.channels;
            var step = clip.frequency / (double)rate;
            for (var i = 0; i < outBuf.Length / 2; i++)
            {
                if (position >= clip.samples)
                {
                    if (!Loop) break;
                    position %= clip.samples;
                }
                var s = (int)position;
                var l = data[s * ch];
                var r = ch > 1 ? data[s * ch + 1] : l;
                outBuf[i * 2] += l * Volume;
                outBuf[i * 2 + 1] += r * Volume;
                position += step;
            }
        }
    }
}
