using System.Runtime.CompilerServices;
using Brintel.Drawing;
using Brintel.Engine;
using SDL;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// Sounds through SDL: the default playback device opened once the window shows, and one audio stream bound to
/// it per sound being heard. The game's clips are synthesised on a worker thread meanwhile (a sound played
/// before they are ready starts when they are), and not at all where no device opens: the game then goes on
/// in silence, said once in the log. Playing restarts a sound, stopping clears it, a looping sound's stream is
/// topped up every frame.
/// </summary>
public sealed unsafe class SdlAudio : IAudioOutput, IDisposable
{
    private static readonly SDL_AudioSpec Format = new() { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = SoundSynth.Channels, freq = SoundSynth.SampleRate };

    private readonly Action<string> log;
    private readonly Dictionary<string, float[]> clips = new(StringComparer.Ordinal);
    private readonly List<Sound> waiting = new();
    private Task<Dictionary<string, float[]>>? made;
    private bool started;
    private readonly ConditionalWeakTable<Sound, Voice> voiceOf = new();
    private readonly List<Voice> voices = new();
    private SDL_AudioDeviceID device;
    private bool silent;

    private sealed class Voice(Sound sound)
    {
        public readonly WeakReference<Sound> Sound = new(sound);
        public SDL_AudioStream* Stream;
        public float[]? Looping;
    }

    public SdlAudio(Action<string> log) => this.log = log;

    /// <summary>
    /// Starts SDL's audio and opens the default playback device, once the first frame is on screen so that the
    /// window does not wait for it; sounds played before then, and before their clips are made, start as soon
    /// as they can.
    /// </summary>
    public void Start()
    {
        if (started) return;
        started = true;
        AlsaQuiet.Apply();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            // Every driver failed, and SDL's error is the last one's alone (a sound library it could not load):
            // only a driver chosen by hand has an error worth naming.
            string? chosen = Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER");
            GoSilent(string.IsNullOrEmpty(chosen) ? null : $"SDL_AUDIO_DRIVER={chosen}: {SDL_GetError()}");
            return;
        }
        var wanted = Format;
        device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted);
        if (device == 0)
        {
            GoSilent(SDL_GetError() ?? "no audio device");
            return;
        }
        made = Task.Run(MakeClips);
    }

    private static Dictionary<string, float[]> MakeClips()
    {
        var made = new Dictionary<string, float[]>(StringComparer.Ordinal);
        foreach (var name in SoundSynth.Clips) made.Add(name, SoundSynth.Create(name));
        return made;
    }

    private bool Ready => made is { IsCompleted: true };

    /// <summary>True once no device could be opened: sounds are then only bookkept.</summary>
    public bool Silent => silent;

    public void Play(Sound sound)
    {
        if (silent) return;
        if (!Ready)
        {
            if (!waiting.Contains(sound)) waiting.Add(sound);
            return;
        }
        var voice = voiceOf.GetValue(sound, s =>
        {
            var v = new Voice(s);
            voices.Add(v);
            return v;
        });
        if (voice.Stream == null && !OpenStream(voice)) return;
        var clip = Clip(sound.Clip);
        SDL_ClearAudioStream(voice.Stream);
        SDL_SetAudioStreamGain(voice.Stream, Math.Clamp(sound.Volume, 0f, 4f));
        Put(voice.Stream, clip);
        voice.Looping = sound.Loop ? clip : null;
    }

    public void Stop(Sound sound)
    {
        waiting.Remove(sound);
        if (!voiceOf.TryGetValue(sound, out var voice) || voice.Stream == null) return;
        voice.Looping = null;
        SDL_ClearAudioStream(voice.Stream);
    }

    /// <summary>Called once a frame: tops up looping sounds and closes the streams of sounds that are gone.</summary>
    public void Update()
    {
        if (waiting.Count > 0 && (silent || Ready))
        {
            foreach (var sound in waiting)
                if (!silent && sound.GameObject is not { IsDestroyed: true }) Play(sound);
            waiting.Clear();
        }
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            bool gone = !v.Sound.TryGetTarget(out var sound) || sound.GameObject is { IsDestroyed: true };
            if (gone)
            {
                Close(v);
                voices.RemoveAt(i);
                continue;
            }
            if (v.Looping is { } loop && v.Stream != null && SDL_GetAudioStreamQueued(v.Stream) < loop.Length * sizeof(float) / 2)
                Put(v.Stream, loop);
        }
    }

    private float[] Clip(string name)
    {
        if (clips.Count == 0 && made is { IsCompleted: true })
            foreach (var (n, c) in made.Result) clips[n] = c;
        if (!clips.TryGetValue(name, out var clip)) clips[name] = clip = SoundSynth.Create(name);
        return clip;
    }

    private bool OpenStream(Voice voice)
    {
        var format = Format;
        voice.Stream = SDL_CreateAudioStream(&format, &format);
        if (voice.Stream != null && SDL_BindAudioStream(device, voice.Stream)) return true;
        string why = SDL_GetError() ?? "the sound could not be played";
        Close(voice);
        GoSilent(why);
        return false;
    }

    /// <param name="why">What failed, or null when there is no sound device at all.</param>
    private void GoSilent(string? why)
    {
        if (silent) return;
        silent = true;
        log(why == null ? "No sound device was found; the game plays silently" : $"No audio device could be opened ({why}); the game plays silently");
    }

    private static void Put(SDL_AudioStream* stream, float[] samples)
    {
        fixed (float* p = samples) SDL_PutAudioStreamData(stream, (IntPtr)p, samples.Length * sizeof(float));
    }

    private static void Close(Voice v)
    {
        if (v.Stream == null) return;
        SDL_DestroyAudioStream(v.Stream);
        v.Stream = null;
    }

    public void Dispose()
    {
        foreach (var v in voices) Close(v);
        voices.Clear();
        if (device != 0) SDL_CloseAudioDevice(device);
        device = 0;
    }
}
