// Synthesises the game's small sound effects as 16-bit mono WAV files, so that they are ours
// and can be made again exactly. Run from the repository root:
//   dotnet run tools/SoundGen/SoundGen.cs -- content/sounds
using System.Text;

const int Rate = 22050;

var folder = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
Directory.CreateDirectory(folder);

Write("pop", Pop());
Write("shoot", Shoot());
Write("coin", Coin());
Write("win", Win());

void Write(string name, float[] samples)
{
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
    foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32000f));
    Console.WriteLine($"{path}: {samples.Length / (float)Rate:0.000} s, {data + 44} bytes");
}

// A soft bubble: a sine gliding down an octave with a quick decay.
float[] Pop()
{
    var s = new float[(int)(Rate * 0.12)];
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        double f = 900 * Math.Pow(0.5, t / 0.12);
        phase += 2 * Math.PI * f / Rate;
        s[i] = (float)(Math.Sin(phase) * Envelope(t, 0.004, 0.12) * 0.8);
    }
    return s;
}

// A thump under a short burst of filtered noise.
float[] Shoot()
{
    var s = new float[(int)(Rate * 0.2)];
    uint seed = 12345;
    double phase = 0, low = 0;
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        seed = seed * 1664525 + 1013904223;
        double noise = (seed >> 8) / (double)(1 << 24) * 2 - 1;
        low += (noise - low) * 0.25;
        double f = 160 * Math.Pow(0.4, t / 0.2);
        phase += 2 * Math.PI * f / Rate;
        double thump = Math.Sin(phase) * Envelope(t, 0.002, 0.2);
        double hiss = low * Envelope(t, 0.001, 0.07);
        s[i] = (float)((thump * 0.75 + hiss * 0.6) * 0.9);
    }
    return s;
}

// Two bright notes, the second a fourth above, each with a bell-like decay.
float[] Coin()
{
    var s = new float[(int)(Rate * 0.32)];
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        double v = Note(t, 0, 987.77, 0.09) + Note(t, 0.07, 1318.51, 0.25);
        s[i] = (float)(v * 0.45);
    }
    return s;
}

// A rising major arpeggio that rings out on the top note.
float[] Win()
{
    double[] notes = { 523.25, 659.25, 783.99, 1046.5 };
    var s = new float[(int)(Rate * 0.9)];
    for (int i = 0; i < s.Length; i++)
    {
        double t = i / (double)Rate;
        double v = 0;
        for (int n = 0; n < notes.Length; n++)
            v += Note(t, n * 0.11, notes[n], n == notes.Length - 1 ? 0.55 : 0.2);
        s[i] = (float)(v * 0.35);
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

// Rises over `attack`, then falls away to silence at `length`.
static double Envelope(double t, double attack, double length)
{
    if (t < attack) return t / attack;
    double d = 1 - (t - attack) / (length - attack);
    return d <= 0 ? 0 : d * d;
}
