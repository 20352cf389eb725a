/*
 * Checks the WAV reader, the silent back end and the bounded record of audio events. The WAV tests
 * build their input in memory with Wav, so a test can damage one header byte and expect a given
 * reason. The back-end test writes such files into the engine's asset folder, loads them by name
 * and compares the Played record line by line. AudioRecordTests drives AudioRecord directly, with
 * numbered events that show which entries were kept.
 */
using Keepfire.Engine.Audio;

namespace Keepfire.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Builds a PCM WAV file as bytes. The tests patch it at fixed offsets, the format code at 20
    /// and the bit depth at 34, so the order and sizes of the fields up to there must stay as they
    /// are.
    /// </summary>
    static byte[] Wav(int bits, int channels, int frames, int rate = 22050)
    {
        // Bytes in one frame over the channels together: 16-bit stereo gives 2 * 16 / 8 = 4.
        int block = channels * bits / 8;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals go out as raw bytes; writing a string would put a length in front.
        w.Write("RIFF"u8); w.Write(36 + frames * block); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * block); w.Write((short)block); w.Write((short)bits);
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // an odd-sized chunk before the data, padded
        w.Write("data"u8); w.Write(frames * block);
        // Samples alternate high and low. 8-bit PCM is unsigned around 128, so 255 and 0 are its
        // extremes, while 16-bit PCM is signed. In stereo the left channel is thus always high and
        // the right always low.
        for (int i = 0; i < frames * channels; i++)
        {
            if (bits == 8) w.Write((byte)(i % 2 == 0 ? 255 : 0));
            else w.Write((short)(i % 2 == 0 ? 1000 : -1000));
        }
        return ms.ToArray();
    }

    [Theory]
    [InlineData(8, 1)]
    [InlineData(16, 1)]
    [InlineData(16, 2)]
    [InlineData(8, 2)]
    public void Wav_files_of_8_and_16_bit_pcm_read_into_16_bit_samples(int bits, int channels)
    {
        var wav = WavFile.TryRead(Wav(bits, channels, 2205), out var error);
        // Passes the reader's error as the message, so a failure tells why the file was refused.
        Assert.True(wav is not null, error);
        Assert.Equal(22050, wav!.SampleRate);
        Assert.Equal(channels, wav.Channels);
        // 2205 frames at 22050 a second last 0.1 s, whatever the channel count.
        Assert.Equal(0.1, wav.Duration.TotalSeconds, 6);
        var pcm = wav.ToPcm16();
        // The output takes two bytes a sample even when the source has 8 bits.
        Assert.Equal(2205 * channels * 2, pcm.Length);
        short first = BitConverter.ToInt16(pcm, 0), second = BitConverter.ToInt16(pcm, 2);
        // The signs prove that 8-bit input was shifted around zero: an unsigned 0 must come out
        // negative.
        Assert.True(first > 0 && second < 0, first + " " + second);
    }

    [Fact]
    public void A_header_read_from_the_first_bytes_declares_the_whole_files_length_and_holds_no_samples()
    {
        string file = Path.Combine(Path.GetTempPath(), "keepfire-wav-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            // Five seconds of stereo: far more than the head that is read.
            File.WriteAllBytes(file, Wav(16, 2, 5 * 22050));
            var head = WavFile.TryReadHead(file, out var error);
            Assert.True(head is not null, error);
            Assert.True(head!.IsHeadOnly);
            Assert.Equal(5.0, head.Duration.TotalSeconds, 6);
            // The length must come from the size the data chunk declares, since the head lacks
            // most of the samples; a full read has to agree with it.
            Assert.Equal(WavFile.TryRead(File.ReadAllBytes(file), out _)!.Duration, head.Duration);
            // A head has no samples to convert, so asking for them throws rather than giving a
            // short result.
            Assert.Throws<InvalidOperationException>(() => head.ToPcm16());
            var bad = Wav(16, 1, 10);
            bad[20] = 3;
            File.WriteAllBytes(file, bad);
            Assert.Null(WavFile.TryReadHead(file, out error));
            Assert.Contains("not PCM", error);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("not a RIFF WAVE file")]
    [InlineData("not PCM")]
    [InlineData("24-bit")]
    public void Other_files_are_refused_with_a_reason(string expected)
    {
        // The expected text also selects which header byte is damaged, so a new case needs both an
        // InlineData line and a patch here.
        var bytes = Wav(16, 1, 10);
        if (expected == "not a RIFF WAVE file") bytes[0] = (byte)'X';
        if (expected == "not PCM") bytes[20] = 3; // IEEE float
        if (expected == "24-bit") bytes[34] = 24;
        Assert.Null(WavFile.TryRead(bytes, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void The_silent_back_end_records_plays_and_keeps_music_state()
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(Path.Combine(t.Folder, "assets", "Sounds"));
        File.WriteAllBytes(Path.Combine(t.Folder, "assets", "Sounds", "shoot.wav"), Wav(16, 1, 2205));
        File.WriteAllBytes(Path.Combine(t.Folder, "assets", "Sounds", "bgm.wav"), Wav(8, 1, 22050));
        File.WriteAllBytes(Path.Combine(t.Folder, "assets", "Sounds", "Doublebgm.wav"), Wav(8, 1, 22050));
        var audio = Assert.IsType<SilentAudio>(t.Engine.Audio);
        Assert.False(audio.HasDevice);

        var shoot = audio.Load("Sounds/shoot")!;
        // Names match without regard to case, and a second load gives the same clip object.
        Assert.Same(shoot, audio.Load("sounds/SHOOT"));
        Assert.Null(audio.Load("Sounds/missing"));
        Assert.Equal(0.1, shoot.Duration.TotalSeconds, 6);

        audio.EffectsVolume = 0.5f;
        audio.PlayEffect(shoot);
        audio.EffectsMuted = true;
        // 0.5 * 0.8 = 0.4 is recorded although nothing is heard: muting or disabling clears the
        // Audible flag but keeps the computed volume.
        audio.PlayEffect(shoot, 0.8f);
        audio.EffectsMuted = false;
        audio.Enabled = false;
        audio.PlayEffect(shoot);
        audio.Enabled = true;

        var bgm = audio.Load("Sounds/bgm")!;
        var fast = audio.Load("Sounds/Doublebgm")!;
        audio.PlayMusic(bgm);
        audio.PlayMusic(bgm); // the same track again: nothing
        audio.PauseMusic();
        Assert.True(audio.IsMusicPaused);
        audio.ResumeMusic();
        // Switching tracks records only the new start, with no MusicStop for the old track.
        audio.PlayMusic(fast); // switch
        Assert.Same(fast, audio.Music);
        audio.StopMusic();
        Assert.False(audio.IsMusicPlaying);

        var lines = audio.Played.Select(e => e.Kind + " " + e.Clip + " " + e.Volume.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + (e.Audible ? "" : " silent"));
        Assert.Equal(new[]
        {
            "Effect shoot 0.5", "Effect shoot 0.4 silent", "Effect shoot 0.5 silent",
            "MusicStart bgm 1", "MusicPause bgm 0 silent", "MusicResume bgm 1", "MusicStart Doublebgm 1", "MusicStop Doublebgm 0 silent",
        }, lines);
    }
}

public sealed class AudioRecordTests
{
    /// <summary>
    /// Puts the index in the clip name, so a list of names shows which entries survived and in what
    /// order.
    /// </summary>
    static AudioEvent E(int i) => new(AudioEventKind.Effect, "c" + i, 1, true, i);

    [Theory]
    [InlineData(3, 2)]    // under the limit
    [InlineData(3, 50)]   // wrapped many times
    [InlineData(40, 41)]  // grown past its first array, then full
    [InlineData(0, 100)]  // no limit
    public void The_record_keeps_the_latest_entries_oldest_first(int limit, int added)
    {
        var r = new AudioRecord { Limit = limit };
        for (int i = 0; i < added; i++) r.Add(E(i));
        // With a limit of 3 and 50 entries the last three stay, c47 to c49; a limit of 0 keeps
        // them all.
        int kept = limit > 0 ? Math.Min(limit, added) : added;
        Assert.Equal(Enumerable.Range(added - kept, kept).Select(i => "c" + i), r.Select(e => e.Clip));
        Assert.Equal("c" + (added - 1), r[r.Count - 1].Clip);
        // Count is the bound even when the storage behind the record is larger.
        Assert.Throws<ArgumentOutOfRangeException>(() => r[r.Count]);
    }

    [Fact]
    public void A_lowered_limit_drops_the_oldest_at_the_next_entry()
    {
        var r = new AudioRecord { Limit = 10 };
        for (int i = 0; i < 10; i++) r.Add(E(i));
        r.Limit = 4;
        // This is the eleventh entry; with the limit now 4, c0 to c6 go and c7 to c10 stay.
        r.Add(E(10));
        Assert.Equal(new[] { "c7", "c8", "c9", "c10" }, r.Select(e => e.Clip));
        r.Clear();
        Assert.Empty(r);
    }
}
