// Synthesises the game's sounds as 16-bit mono WAV files, so that they are ours and can be made
// again exactly (no randomness but a fixed-seed noise). Every effect is brought to the same
// loudness (RMS over its sounding part, below a peak ceiling), and the music loop sits a little
// under it. Run from the repository root:
//   dotnet run tools/SoundGen/SoundGen.cs -- content/sounds
using System.Text;

const int Rate = 22050;
// Effects' RMS over their sounding part, in dBFS; the loop is quieter, being always on.
const double EffectLoudness = -16.0;
const double MusicLoudness = -20.0;
const double PeakCeiling = 0.89; // -1 dBFS

var folder = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
Directory.CreateDirectory(folder);

Write("shoot", Shoot(), EffectLoudness);
Write("pop", Pop(), EffectLoudness);
Write("saw_cut", SawCut(), EffectLoudness);
Write("grab", Click(1400, 1900), EffectLoudness);
Write("release", Click(1100, 700), EffectLoudness);
Write("portal", Portal(), EffectLoudness);
Write("bounce", Bounce(), EffectLoudness);
Write("star", Star(), EffectLoudness);
Write("coin", Coin(), EffectLoudness);
Write("win", Win(), EffectLoudness);
Write("fail", Fail(), EffectLoudness);
Write("button", Tick(1800, 0.05), EffectLoudness);
Write("spin_tick", Tick(2600, 0.03), EffectLoudness);
Write("level_start", LevelStart(), EffectLoudness);
Write("boot_chime", BootChime(), EffectLoudness);
Write("music_loop", MusicLoop(), MusicLoudness);

void Write(string name, float[] samples, double loudness)
{
    double rms = SoundingRms(samples);
    double gain = rms > 0 ? Math.Pow(10, loudness / 20) / rms : 1;
    double peak = samples.Max(s => Math.Abs(s));
    if (peak * gain > PeakCeiling) gain = PeakCeiling / peak;
    var path = Path.Combine(folder, name + ".wav");
    using var w = new BinaryWriter(File.Create(path));
    int data = samples.Length * 2;
    w.Write(Encoding.ASCII.GetBytes("RIFF"));
    w.Write(36 + data);
    w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
    w.Write(16);
    w.Write((short)1); // PCM
    w.Write((short)1); // mono
    w.Write(Rate);
    w.Write(Rate * 2);
    w.Write((short)2);
    w.Write((short)16);
    w.Write(Encoding.ASCII.GetBytes("data"));
    w.Write(data);
    foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s * gain, -1.0, 1.0) * 32767.0));
    double outRms = 20 * Math.Log10(SoundingRms(samples) * gain);
    double outPeak = 20 * Math.Log10(peak * gain);
    Console.WriteLine($"{name,-12} {samples.Length / (double)Rate,6:0.000} s  RMS {outRms,6:0.0} dBFS  peak {outPeak,5:0.0} dBFS");
}

// RMS over the 10 ms windows louder than 40 dB under the loudest, so a long ring-out does not
// make a clip seem quieter than it sounds.
static double SoundingRms(float[] s)
{
    int win = Rate / 100;
    var windows = new List<double>();
    for (int at = 0; at + win <= s.Length; at += win)
    {
        double sum = 0;
        for (int i = at; i < at + win; i++) sum += s[i] * (double)s[i];
        windows.Add(sum / win);
    }
    if (windows.Count == 0) return 0;
    double loudest = windows.Max();
    var sounding = windows.Where(p => p >= loudest * 1e-4).ToList();
    return Math.Sqrt(sounding.Average());
}

float[] Buffer(double seconds) => new float[(int)(Rate * seconds)];

// A soft bubble: a sine gliding down an octave with a quick decay (the bucket).
float[] Pop()
{
    var s = Buffer(0.12);
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        phase += 2 * Math.PI * (900 * Math.Pow(0.5, t / 0.12)) / Rate;
        s[i] = (float)(Math.Sin(phase) * Envelope(t, 0.004, 0.12));
    }
    return s;
}

// A thump under a short burst of filtered noise.
float[] Shoot()
{
    var s = Buffer(0.2);
    var noise = new Noise(12345);
    double phase = 0, low = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        low += (noise.Next() - low) * 0.25;
        phase += 2 * Math.PI * (160 * Math.Pow(0.4, t / 0.2)) / Rate;
        s[i] = (float)(Math.Sin(phase) * Envelope(t, 0.002, 0.2) * 0.75 + low * Envelope(t, 0.001, 0.07) * 0.6);
    }
    return s;
}

// A ball cut by a saw: a gritty buzz falling in pitch, with bright noise on top.
float[] SawCut()
{
    var s = Buffer(0.28);
    var noise = new Noise(777);
    double phase = 0, high = 0, last = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        phase += 2 * Math.PI * (420 * Math.Pow(0.55, t / 0.28)) / Rate;
        double saw = 2 * (phase / (2 * Math.PI) % 1) - 1;
        double n = noise.Next();
        high = n - last;
        last = n;
        s[i] = (float)((saw * 0.6 + high * 0.35) * Envelope(t, 0.003, 0.28));
    }
    return s;
}

// A short soft click, gliding from one pitch to another (grab up, release down).
float[] Click(double from, double to)
{
    var s = Buffer(0.06);
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        phase += 2 * Math.PI * (from + (to - from) * t / 0.06) / Rate;
        s[i] = (float)(Math.Sin(phase) * Envelope(t, 0.002, 0.06));
    }
    return s;
}

// A swirl: a tone sweeping up and down under a shimmer.
float[] Portal()
{
    var s = Buffer(0.4);
    double phase = 0, shimmer = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        double f = 500 + 700 * Math.Sin(Math.PI * t / 0.4);
        phase += 2 * Math.PI * f / Rate;
        shimmer += 2 * Math.PI * f * 2.01 / Rate;
        double env = Math.Sin(Math.PI * Math.Min(t / 0.4, 1));
        s[i] = (float)((Math.Sin(phase) + 0.3 * Math.Sin(shimmer)) * env * env);
    }
    return s;
}

// A springy boing: a pitch that wobbles as it rises.
float[] Bounce()
{
    var s = Buffer(0.25);
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        double f = 300 + 500 * (t / 0.25) + 60 * Math.Sin(2 * Math.PI * 22 * t);
        phase += 2 * Math.PI * f / Rate;
        s[i] = (float)(Math.Sin(phase) * Envelope(t, 0.003, 0.25));
    }
    return s;
}

// A star: three quick bright notes that sparkle upwards.
float[] Star()
{
    var s = Buffer(0.5);
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        s[i] = (float)(Note(t, 0, 1318.51, 0.18) + Note(t, 0.06, 1567.98, 0.2) + Note(t, 0.12, 2093.0, 0.36));
    }
    return s;
}

// Two bright notes, the second a fourth above, each with a bell-like decay.
float[] Coin()
{
    var s = Buffer(0.32);
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        s[i] = (float)(Note(t, 0, 987.77, 0.09) + Note(t, 0.07, 1318.51, 0.25));
    }
    return s;
}

// A rising major arpeggio that rings out on the top note.
float[] Win()
{
    double[] notes = { 523.25, 659.25, 783.99, 1046.5 };
    var s = Buffer(0.9);
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        double v = 0;
        for (int n = 0; n < notes.Length; n++) v += Note(t, n * 0.11, notes[n], n == notes.Length - 1 ? 0.55 : 0.2);
        s[i] = (float)v;
    }
    return s;
}

// A gentle falling minor phrase: the level is lost, nothing harsh.
float[] Fail()
{
    double[] notes = { 392.0, 349.23, 311.13, 261.63 };
    var s = Buffer(1.0);
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        double v = 0;
        for (int n = 0; n < notes.Length; n++) v += Soft(t, n * 0.16, notes[n], n == notes.Length - 1 ? 0.5 : 0.22);
        s[i] = (float)v;
    }
    return s;
}

// A dry tick: a few cycles of a high tone (a button, the wheel passing a segment).
float[] Tick(double freq, double length)
{
    var s = Buffer(length);
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        s[i] = (float)(Math.Sin(2 * Math.PI * freq * t) * Envelope(t, 0.001, length));
    }
    return s;
}

// The level's opening: a short bright fanfare.
float[] LevelStart()
{
    var s = Buffer(1.1);
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        s[i] = (float)(Note(t, 0, 523.25, 0.16) + Note(t, 0.14, 783.99, 0.16) + Note(t, 0.28, 659.25, 0.16) +
                       Note(t, 0.42, 1046.5, 0.6) + Soft(t, 0.42, 523.25, 0.6) * 0.5);
    }
    return s;
}

// The boot screen's welcome: two soft rising chords.
float[] BootChime()
{
    var s = Buffer(1.4);
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        s[i] = (float)(Soft(t, 0, 392.0, 0.7) + Soft(t, 0, 493.88, 0.7) + Soft(t, 0.35, 523.25, 1.0) + Soft(t, 0.35, 659.25, 1.0) + Note(t, 0.35, 1046.5, 0.8) * 0.4);
    }
    return s;
}

// The levels' music: four bars at 100 beats a minute (9.6 s) of I-vi-IV-V in C, a soft pad, a
// plucked arpeggio in eighths and a bass on the beat. Every note ends inside the loop, so the
// end meets the start without a click.
float[] MusicLoop()
{
    const double beat = 0.6;
    var s = Buffer(beat * 16);
    double[][] chords =
    {
        new[] { 261.63, 329.63, 392.0 }, // C
        new[] { 220.0, 261.63, 329.63 }, // Am
        new[] { 174.61, 220.0, 261.63 }, // F
        new[] { 196.0, 246.94, 293.66 }, // G
    };
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        int bar = (int)(t / (4 * beat));
        double inBar = t - bar * 4 * beat;
        var chord = chords[bar];
        double v = 0;
        foreach (var f in chord) v += Soft(inBar, 0.02, f, 4 * beat - 0.06) * 0.22;
        // Bass on every beat, an octave below the root.
        int b = (int)(inBar / beat);
        v += Soft(inBar - b * beat, 0, chord[0] / 2, beat * 0.9) * 0.5;
        // Eighth-note arpeggio up and down the chord, an octave up.
        int e = (int)(inBar / (beat / 2));
        int[] order = { 0, 1, 2, 1, 0, 1, 2, 1 };
        v += Note(inBar - e * beat / 2, 0, chord[order[e]] * 2, beat / 2 * 0.95) * 0.3;
        s[i] = (float)v;
    }
    return s;
}

// A note with a touch of its octave for body, starting at `start` and lasting `length` seconds.
static double Note(double t, double start, double freq, double length)
{
    double u = t - start;
    if (u < 0 || u > length) return 0;
    double tone = Math.Sin(2 * Math.PI * freq * u) + 0.3 * Math.Sin(4 * Math.PI * freq * u);
    return tone * Envelope(u, 0.005, length);
}

// A rounder note: a sine with a slow attack and an even fade, for pads and bass.
static double Soft(double t, double start, double freq, double length)
{
    double u = t - start;
    if (u < 0 || u > length) return 0;
    double attack = Math.Min(0.03, length / 4);
    double env = u < attack ? u / attack : 1 - (u - attack) / (length - attack);
    return Math.Sin(2 * Math.PI * freq * u) * env;
}

// Rises over `attack`, then falls away to silence at `length`.
static double Envelope(double t, double attack, double length)
{
    if (t < attack) return t / attack;
    double d = 1 - (t - attack) / (length - attack);
    return d <= 0 ? 0 : d * d;
}

// A fixed-seed white noise in -1..1, so the files come out the same every time.
sealed class Noise(uint seed)
{
    private uint _state = seed;

    public double Next()
    {
        _state = _state * 1664525 + 1013904223;
        return (_state >> 8) / (double)(1 << 24) * 2 - 1;
    }
}
