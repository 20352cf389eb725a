using Keepfire.SoundGen;
using static Keepfire.SoundGen.Synth;

// One consistent palette: soft square and triangle voices in C major pentatonic, short and bright.
string outDir = args.Length > 0 ? args[0] : FindSounds();
Directory.CreateDirectory(outDir);

void Save(string name, Synth s, double peak = 0.8)
{
    string path = Path.Combine(outDir, name + ".wav");
    s.Save(path, peak);
    Console.WriteLine($"{path}  {s.Buffer.Length / (double)Rate:0.00} s");
}

{   // shoot: a quick downward chirp with a puff of noise
    var s = new Synth(0.16);
    s.Note(0, 0.12, 880, 220, Wave.Square, 0.5, release: 0.06, duty: 0.25, curve: 0.6);
    s.Noise(0, 0.08, 0.35, 3000, 0.02);
    Save("shoot", s, 0.55);
}
{   // click: a soft tick
    var s = new Synth(0.06);
    s.Note(0, 0.05, 1400, 1100, Wave.Triangle, 0.7, release: 0.04);
    Save("click", s, 0.6);
}
{   // buy: two rising notes
    var s = new Synth(0.3);
    s.Note(0, 0.09, Midi(76), Midi(76), Wave.Square, 0.4, duty: 0.3);
    s.Note(0.08, 0.2, Midi(83), Midi(83), Wave.Square, 0.4, duty: 0.3, release: 0.15);
    s.Note(0.08, 0.2, Midi(88), Midi(88), Wave.Triangle, 0.3, release: 0.15);
    Save("buy", s);
}
{   // drop: a low thump
    var s = new Synth(0.18);
    s.Note(0, 0.16, 220, 90, Wave.Sine, 0.9, release: 0.12, curve: 0.5);
    s.Noise(0, 0.05, 0.2, 800, 0.02);
    Save("drop", s);
}
{   // merge: an upward sparkle
    var s = new Synth(0.45);
    int[] notes = { 72, 76, 79, 84 };
    for (int i = 0; i < notes.Length; i++)
        s.Note(i * 0.06, 0.22, Midi(notes[i]), Midi(notes[i]), Wave.Triangle, 0.5, release: 0.18);
    s.Note(0.18, 0.25, Midi(96), Midi(96), Wave.Sine, 0.25, release: 0.2);
    Save("merge", s);
}
{   // kill: a crunchy pop
    var s = new Synth(0.22);
    s.Note(0, 0.14, 520, 120, Wave.Square, 0.35, duty: 0.5, curve: 0.4);
    s.Noise(0, 0.2, 0.5, 1800, 0.05);
    Save("kill", s, 0.6);
}
{   // BankCoin: coins tumbling in
    var s = new Synth(0.7);
    for (int i = 0; i < 7; i++)
    {
        double t = i * 0.075;
        s.Note(t, 0.12, Midi(88 + (i % 2) * 3), Midi(88 + (i % 2) * 3), Wave.Square, 0.25, duty: 0.2, release: 0.1);
        s.Note(t, 0.12, Midi(100), Midi(100), Wave.Sine, 0.15, release: 0.1);
    }
    Save("BankCoin", s);
}
{   // coin: one coin
    var s = new Synth(0.16);
    s.Note(0, 0.05, Midi(88), Midi(88), Wave.Square, 0.3, duty: 0.2);
    s.Note(0.045, 0.11, Midi(95), Midi(95), Wave.Square, 0.3, duty: 0.2, release: 0.09);
    Save("coin", s, 0.5);
}
{   // unlock: a short fanfare for a new cannon level
    var s = new Synth(1.0);
    (double t, int n, double l)[] f = { (0, 67, 0.12), (0.12, 72, 0.12), (0.24, 76, 0.12), (0.36, 79, 0.5) };
    foreach (var (t, n, l) in f)
    {
        s.Note(t, l, Midi(n), Midi(n), Wave.Square, 0.35, duty: 0.35, release: Math.Min(0.3, l * 0.6));
        s.Note(t, l, Midi(n - 12), Midi(n - 12), Wave.Triangle, 0.4, release: Math.Min(0.3, l * 0.6));
    }
    s.Echo(0.12, 0.3, 2, wrap: false);
    Save("unlock", s);
}
{   // reward: a bright chord roll
    var s = new Synth(0.8);
    int[] chord = { 72, 76, 79, 84, 88 };
    for (int i = 0; i < chord.Length; i++)
        s.Note(i * 0.04, 0.6 - i * 0.04, Midi(chord[i]), Midi(chord[i]), Wave.Triangle, 0.35, release: 0.4);
    Save("reward", s);
}
{   // warning: an enemy reached the warning area
    var s = new Synth(0.5);
    s.Note(0, 0.2, Midi(81), Midi(81), Wave.Square, 0.35, duty: 0.5);
    s.Note(0.25, 0.2, Midi(77), Midi(77), Wave.Square, 0.35, duty: 0.5);
    Save("warning", s, 0.5);
}

Save("bgm", Music(bpm: 100, bars: 8, energetic: false), 0.6);
Save("Doublebgm", Music(bpm: 140, bars: 8, energetic: true), 0.6);

static Synth Music(int bpm, int bars, bool energetic)
{
    double beat = 60.0 / bpm;
    double length = bars * 4 * beat;
    var s = new Synth(length);
    // I – vi – IV – V in C, two bars each; the melody walks the pentatonic scale.
    int[][] chords = { new[] { 48, 55, 64 }, new[] { 45, 52, 60 }, new[] { 41, 48, 57 }, new[] { 43, 50, 59 } };
    int[] scale = { 72, 74, 76, 79, 81, 84 };
    var rnd = new Random(energetic ? 7 : 3);
    for (int bar = 0; bar < bars; bar++)
    {
        var chord = chords[(bar / 2) % chords.Length];
        double t0 = bar * 4 * beat;
        for (int b = 0; b < 4; b++)
        {
            double t = t0 + b * beat;
            // bass on every beat, octave jump on the off-beat when energetic
            s.Note(t, beat * 0.9, Midi(chord[0] - 12), Midi(chord[0] - 12), Wave.Triangle, 0.55, release: 0.08, wrap: true);
            if (energetic)
                s.Note(t + beat / 2, beat * 0.4, Midi(chord[0]), Midi(chord[0]), Wave.Triangle, 0.35, release: 0.05, wrap: true);
            // soft chord stabs
            foreach (var n in chord)
                s.Note(t + beat / 2, beat * 0.35, Midi(n), Midi(n), Wave.Square, 0.06, duty: 0.25, release: 0.1, wrap: true);
            // drums
            if (b % 2 == 0) s.Note(t, 0.12, 150, 50, Wave.Sine, 0.7, release: 0.1, wrap: true, curve: 0.5);
            else s.Noise(t, 0.12, 0.25, 2500, 0.04, wrap: true);
            s.Noise(t + beat / 2, 0.04, 0.08, 7000, 0.01, wrap: true);
            if (energetic) { s.Noise(t + beat / 4, 0.03, 0.06, 7000, 0.01, wrap: true); s.Noise(t + 3 * beat / 4, 0.03, 0.06, 7000, 0.01, wrap: true); }
        }
        // melody: mostly eighths, some held notes, ending each phrase on a chord tone
        int steps = 8;
        for (int i = 0; i < steps; i++)
        {
            if (rnd.NextDouble() < (energetic ? 0.15 : 0.3)) continue;
            double t = t0 + i * beat / 2;
            int n = i == steps - 1 ? chord[2] + 12 : scale[rnd.Next(scale.Length)];
            double len = rnd.NextDouble() < 0.25 ? beat : beat / 2;
            s.Note(t, len * 0.95, Midi(n), Midi(n), Wave.Square, 0.16, duty: 0.4, release: 0.06, wrap: true);
        }
    }
    s.Echo(beat * 0.75, 0.25, 2, wrap: true);
    return s;
}

static string FindSounds()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Keepfire.sln"))) return Path.Combine(d.FullName, "assets", "Sounds");
    return Path.Combine("assets", "Sounds");
}
