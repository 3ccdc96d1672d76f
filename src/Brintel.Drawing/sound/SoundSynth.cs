/*
 * Turns a clip name into a finished buffer of samples by calculating every wave from sines, decays
 * and a little noise, with no sound files. Create looks the name up in a table of methods and runs
 * the match. The short effects fill a mono buffer that Stereo then interleaves, while the two
 * tunes only build lists of notes and hand them to Render, which plays each note through a tone
 * function and folds it into a fixed-length loop. Nothing is cached, and the only shared state is
 * the table, which is not changed after it is built.
 */
using Clip = Brintel.Game.State.Clips;

namespace Brintel.Drawing;

/// <summary>
/// The game's sounds, synthesised by clip name as interleaved stereo 32-bit float samples: a tick for taps,
/// a bright two-note chime for purchases, two soft looping tunes, and a short beep for any other name.
/// Loops are made seamless by folding the notes' tails back onto the start.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 48000;
    /// <summary>
    /// Describes the layout rather than setting it: Stereo and Render write left and right in pairs
    /// themselves, so changing this number alone would mislabel their output.
    /// </summary>
    public const int Channels = 2;

    private static readonly Dictionary<string, Func<float[]>> Synths = new(StringComparer.Ordinal)
    {
        [Clip.Click] = Click,
        [Clip.Buy] = Chime,
        [Clip.Music] = MainTune,
        [Clip.ExchangeMusic] = ExchangeTune,
    };

    /// <summary>Every clip name with a sound of its own (anything else is the beep).</summary>
    public static IReadOnlyCollection<string> Clips => Synths.Keys;

    /// <summary>
    /// Names match by exact case, so a different spelling gives the beep, but null throws. Each
    /// call synthesises again and returns a new array, which for a tune means hundreds of thousands
    /// of frames.
    /// </summary>
    public static float[] Create(string clip) => Synths.TryGetValue(clip, out var synth) ? synth() : Beep();

    private static float[] Click()
    {
        var mono = new float[Samples(0.05)];
        // The fixed seed gives the same noise, and so the same click, on each call.
        var rnd = new Random(1);
        for (int i = 0; i < mono.Length; i++)
        {
            double t = i / (double)SampleRate;
            double tone = Math.Sin(2 * Math.PI * 1900 * t) * Math.Exp(-t * 160);
            double tick = (rnd.NextDouble() * 2 - 1) * Math.Exp(-t * 600);
            mono[i] = (float)(0.42 * tone + 0.22 * tick);
        }
        return Stereo(mono, 0);
    }

    private static float[] Chime()
    {
        var mono = new float[Samples(0.7)];
        Bell(mono, 0.0, 1318.5, 0.55, 0.28); // E6
        // Starts while the first note still rings and adds to it. It would end at 0.71 s, so
        // Bell's bounds check drops the last 0.01 s (480 samples).
        Bell(mono, 0.11, 1975.5, 0.6, 0.3); // B6
        return Stereo(mono, 0.08);
    }

    private static float[] Beep()
    {
        var mono = new float[Samples(0.14)];
        for (int i = 0; i < mono.Length; i++)
        {
            double t = i / (double)SampleRate;
            mono[i] = (float)(0.25 * Math.Sin(2 * Math.PI * 880 * t) * Envelope(t, 0.005, 0.14, 0.05));
        }
        return Stereo(mono, 0);
    }

    // A bell-like note: a few inharmonic partials, each dying away at its own rate.
    private static void Bell(float[] buffer, double start, double frequency, double length, double gain)
    {
        (double ratio, double level, double decay)[] partials = [(1, 1, 6), (2.76, 0.45, 11), (5.4, 0.22, 18), (8.93, 0.08, 26)];
        int from = Samples(start), count = Samples(length);
        for (int i = 0; i < count && from + i < buffer.Length; i++)
        {
            double t = i / (double)SampleRate;
            double attack = Math.Min(1, t / 0.004);
            double v = 0;
            // The top partial of the higher chime note is 1975.5 × 8.93, about 17,640 Hz, under
            // the 24,000 Hz this sample rate can hold. A note above roughly 2,687 Hz would fold
            // back as a false tone.
            foreach (var (ratio, level, decay) in partials) v += level * Math.Sin(2 * Math.PI * frequency * ratio * t) * Math.Exp(-t * decay);
            buffer[from + i] += (float)(gain * attack * v);
        }
    }

    // ---- Tunes ----

    private readonly record struct Note(double Beat, double Beats, double Midi, double Level);

    /// <summary>C, A minor, F, G at 96 beats a minute: a soft pad, a round bass and a plucked arpeggio.</summary>
    private static float[] MainTune()
    {
        const double bpm = 96;
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        var pad = new List<Note>();
        var bass = new List<Note>();
        var lead = new List<Note>();
        int[] pattern = [0, 1, 2, 1, 2, 1, 0, 2];
        for (int bar = 0; bar < 4; bar++)
        {
            var ch = chords[bar];
            foreach (var n in ch) pad.Add(new Note(bar * 4, 4, n, 0.05));
            bass.Add(new Note(bar * 4, 2, ch[0] - 12, 0.16));
            // The bar's second half moves up seven semitones in even bars and repeats the root in
            // odd ones: bar 0 plays 48 then 55, bar 1 plays 45 twice.
            bass.Add(new Note(bar * 4 + 2, 2, ch[0] - 12 + (bar % 2 == 0 ? 7 : 0), 0.12));
            for (int s = 0; s < 8; s++)
                lead.Add(new Note(bar * 4 + s * 0.5, 0.5, ch[pattern[s]] + 12, s % 2 == 0 ? 0.09 : 0.06));
        }
        return Render(16, bpm, pad, bass, lead, padTone: Pad, bassTone: SoftBass, leadTone: Pluck);
    }

    /// <summary>A minor, D minor, E, A minor at 112 beats a minute: marimba-like notes over a pulsing bass.</summary>
    private static float[] ExchangeTune()
    {
        const double bpm = 112;
        int[][] chords = [[57, 60, 64], [62, 65, 69], [64, 68, 71], [57, 60, 64]];
        var pad = new List<Note>();
        var bass = new List<Note>();
        var lead = new List<Note>();
        int[] melody = [2, 1, 0, 1, 2, 2, 1, 0, 0, 1, 2, 1, 0, 2, 1, 2];
        for (int bar = 0; bar < 4; bar++)
        {
            var ch = chords[bar];
            foreach (var n in ch) pad.Add(new Note(bar * 4, 4, n - 12, 0.03));
            // Every fourth pulse jumps an octave, so bar 0 runs 33, 33, 33, 45. Each lasts 0.4 of
            // its half-beat slot, which keeps the pulses apart.
            for (int b = 0; b < 8; b++) bass.Add(new Note(bar * 4 + b * 0.5, 0.4, ch[0] - 24 + (b % 4 == 3 ? 12 : 0), 0.13));
            for (int s = 0; s < 4; s++)
            {
                int idx = melody[(bar * 4 + s) % melody.Length];
                lead.Add(new Note(bar * 4 + s, 0.9, ch[idx] + 12, 0.11));
                // Odd beats get a quieter note half a beat later on the next chord tone, wrapping
                // from the third to the first: in bar 0, beat 1 plays 72, then 76.
                if (s % 2 == 1) lead.Add(new Note(bar * 4 + s + 0.5, 0.45, ch[(idx + 1) % 3] + 12, 0.06));
            }
        }
        return Render(16, bpm, pad, bass, lead, padTone: Pad, bassTone: PulseBass, leadTone: Marimba);
    }

    private delegate double Tone(double frequency, double t, double length);

    private static float[] Render(int beats, double bpm, List<Note> pad, List<Note> bass, List<Note> lead, Tone padTone, Tone bassTone, Tone leadTone)
    {
        double beat = 60.0 / bpm;
        // Only the beats count towards the length, not the tails: 16 beats at 96 a minute make 10
        // s, or 480,000 frames.
        int length = Samples(beats * beat);
        var left = new float[length];
        var right = new float[length];
        void Add(List<Note> notes, Tone tone, double pan, double tail)
        {
            foreach (var n in notes)
            {
                // Equal temperament around note 69 at 440 Hz; twelve steps double the frequency,
                // so 57 gives 220 Hz.
                double f = 440 * Math.Pow(2, (n.Midi - 69) / 12.0);
                double dur = n.Beats * beat;
                int start = Samples(n.Beat * beat), count = Samples(dur + tail);
                for (int i = 0; i < count; i++)
                {
                    double t = i / (double)SampleRate;
                    float v = (float)(n.Level * tone(f, t, dur));
                    // The main tune's last lead note starts at frame 465,000 and lasts 43,800, so
                    // its final 28,800 frames land on the loop's opening.
                    int at = (start + i) % length; // the tail folds over the loop's start
                    left[at] += v * (float)(1 - pan);
                    right[at] += v * (float)(1 + pan);
                }
            }
        }
        // Each tail must outlast its tone's release, or notes would be cut off: 0.8 s covers the
        // pad's 0.7, and 0.2 s covers both basses. The lead tones have no release and rely on
        // their decay. A pan of 0.25 puts the lead at 0.75 left and 1.25 right.
        Add(pad, padTone, 0, 0.8);
        Add(bass, bassTone, 0, 0.2);
        Add(lead, leadTone, 0.25, 0.6);
        var stereo = new float[length * 2];
        float peak = 0;
        for (int i = 0; i < length; i++) peak = Math.Max(peak, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
        // Measured after all notes are mixed, since overlaps decide the peak. One factor for both
        // channels keeps the balance, and quieter mixes, silence included, are left as they are.
        float norm = peak > 0.3f ? 0.3f / peak : 1f; // soft background level
        for (int i = 0; i < length; i++)
        {
            stereo[i * 2] = left[i] * norm;
            stereo[i * 2 + 1] = right[i] * norm;
        }
        return stereo;
    }

    /// <summary>
    /// The second sine is 0.3% sharp, so it drifts against the first and the pad swells slowly,
    /// about 0.66 times a second at 220 Hz.
    /// </summary>
    private static double Pad(double f, double t, double length) =>
        Envelope(t, 0.35, length, 0.7) * (Math.Sin(2 * Math.PI * f * t) + 0.5 * Math.Sin(2 * Math.PI * f * 1.003 * t) + 0.25 * Math.Sin(2 * Math.PI * f * 2 * t));

    private static double SoftBass(double f, double t, double length) =>
        Envelope(t, 0.02, length, 0.15) * (Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(4 * Math.PI * f * t));

    private static double PulseBass(double f, double t, double length) =>
        Envelope(t, 0.005, length, 0.08) * Math.Exp(-t * 4) * (Math.Sin(2 * Math.PI * f * t) + 0.4 * Math.Sin(4 * Math.PI * f * t));

    /// <summary>
    /// Ignores length: the note dies by its own decay, and the duration only sets how many samples
    /// Render asks for.
    /// </summary>
    private static double Pluck(double f, double t, double length) =>
        Math.Min(1, t / 0.004) * Math.Exp(-t * 5.5) * (Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Sin(4 * Math.PI * f * t) + 0.1 * Math.Sin(6 * Math.PI * f * t));

    private static double Marimba(double f, double t, double length) =>
        Math.Min(1, t / 0.003) * (Math.Exp(-t * 7) * Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Exp(-t * 22) * Math.Sin(2 * Math.PI * f * 4 * t));

    // Rises over attack, holds to the note's end, then fades over release.
    private static double Envelope(double t, double attack, double length, double release)
    {
        double a = attack > 0 ? Math.Min(1, t / attack) : 1;
        // With a length of 1.25 s and a release of 0.15 s, the level is half at 1.325 s and zero
        // from 1.4 s on.
        double r = t <= length ? 1 : Math.Max(0, 1 - (t - length) / release);
        return a * r;
    }

    private static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    private static float[] Stereo(float[] mono, double spread)
    {
        var s = new float[mono.Length * 2];
        for (int i = 0; i < mono.Length; i++)
        {
            s[i * 2] = mono[i] * (float)(1 - spread);
            s[i * 2 + 1] = mono[i] * (float)(1 + spread);
        }
        return s;
    }
}
