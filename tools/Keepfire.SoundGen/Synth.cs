/*
 * Renders sounds in memory and writes them as WAV files. Note and Noise add into one Buffer whose
 * length is fixed at construction, Echo adds delayed copies of what is already there, and Save
 * filters, normalises and writes the result. So Echo comes after the voices it should repeat, and
 * Save comes last because it changes Buffer in place. The random source has a fixed seed, so the
 * same calls in the same order give the same samples.
 */
namespace Keepfire.SoundGen;

/// <summary>A tiny additive synthesiser writing into a mono float buffer.</summary>
sealed class Synth
{
    public const int Rate = 22050;
    public readonly float[] Buffer;
    readonly Random noise = new(12345);

    public Synth(double seconds) => Buffer = new float[(int)(seconds * Rate)];

    public enum Wave { Sine, Square, Triangle, Saw, Noise }

    /// <summary>
    /// Phase counts cycles, not radians, and only its fraction matters: 2.75 becomes 0.75, where
    /// the triangle gives 4 * 0.25 - 1 = 0.
    /// </summary>
    double Osc(Wave w, double phase, double duty = 0.5)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Square => p < duty ? 0.8 : -0.8,
            Wave.Triangle => 4 * Math.Abs(p - 0.5) - 1,
            Wave.Saw => 2 * p - 1,
            _ => noise.NextDouble() * 2 - 1,
        };
    }

    /// <summary>A note: frequency sweeping from f0 to f1, attack/decay envelope, optional vibrato.</summary>
    public void Note(double start, double length, double f0, double f1, Wave wave, double volume,
        double attack = 0.005, double release = 0.05, double duty = 0.5, bool wrap = false, double curve = 1)
    {
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double k = (double)i / n;
            double f = f0 + (f1 - f0) * Math.Pow(k, curve);
            // Summing the frequency sample by sample keeps the wave continuous while the pitch
            // sweeps.
            phase += f / Rate;
            // The second ramp runs back from the end: length 0.12 with release 0.06 starts fading
            // at 0.06 s. Attack must be above zero, since 0 / 0 at the first sample is NaN.
            double env = Math.Min(1, t / attack) * Math.Min(1, (length - t) / release);
            double v = Osc(wave, phase, duty) * env * volume;
            int idx = s0 + i;
            if (wrap) idx %= Buffer.Length;
            else if (idx >= Buffer.Length) break;
            Buffer[idx] += (float)v;
        }
    }

    /// <summary>Noise burst through a one-pole low-pass (drums, whooshes).</summary>
    public void Noise(double start, double length, double volume, double cutoff, double decay, bool wrap = false)
    {
        int s0 = (int)(start * Rate);
        int n = (int)(length * Rate);
        // A higher cutoff gives a smaller a and so less smoothing: 3000 Hz gives about 0.43.
        double a = Math.Exp(-2 * Math.PI * cutoff / Rate);
        double y = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double x = noise.NextDouble() * 2 - 1;
            y = (1 - a) * x + a * y;
            double env = Math.Exp(-t / decay) * Math.Min(1, t / 0.002);
            int idx = s0 + i;
            if (wrap) idx %= Buffer.Length;
            else if (idx >= Buffer.Length) break;
            Buffer[idx] += (float)(y * env * volume * 3);
        }
    }

    /// <summary>A short feedback echo, wrapping for loops so the tail lands at the start.</summary>
    public void Echo(double delay, double feedback, int taps, bool wrap)
    {
        int d = (int)(delay * Rate);
        // Taps read this copy, so they never echo each other; feedback 0.3 gives gains 0.3, then
        // 0.09.
        var src = (float[])Buffer.Clone();
        double g = feedback;
        for (int tap = 1; tap <= taps; tap++, g *= feedback)
            for (int i = 0; i < src.Length; i++)
            {
                int j = i + d * tap;
                if (wrap) j %= Buffer.Length;
                else if (j >= Buffer.Length) break;
                Buffer[j] += (float)(src[i] * g);
            }
    }

    /// <summary>Scales to a peak and writes 16-bit PCM mono WAV.</summary>
    public void Save(string path, double peak = 0.85)
    {
        // Pulse waves with a duty other than half carry a DC offset; a gentle high-pass removes it.
        float x1 = 0, y1 = 0;
        for (int i = 0; i < Buffer.Length; i++)
        {
            float x = Buffer[i];
            y1 = x - x1 + 0.995f * y1;
            x1 = x;
            Buffer[i] = y1;
        }
        // The tiny floor avoids dividing by zero when the buffer is silent.
        float max = 1e-6f;
        foreach (var v in Buffer) max = Math.Max(max, Math.Abs(v));
        double gain = peak / max;
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int bytes = Buffer.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // The loudest sample lands on peak * 32767, so 0.8 gives 26214; the clamp matters only for
        // a peak above 1.
        foreach (var v in Buffer) w.Write((short)Math.Clamp(Math.Round(v * gain * 32767), -32767, 32767));
    }

    public static double Midi(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);
}
