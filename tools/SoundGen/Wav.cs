/*
 * Write checks float samples against a peak limit, then stores them as 16-bit mono PCM behind a
 * 44-byte header. Read walks the chunks of such a file and returns floats with the sample rate.
 * Both scale by 32767, so a round trip differs only by rounding.
 */
namespace SoundGen;

/// <summary>16-bit PCM mono WAV writing and reading (reading is only for the self-check).</summary>
static class Wav
{
    public static void Write(string path, float[] samples, int sampleRate, double peakLimitDb)
    {
        // Refuse to write anything louder than intended: a silent overshoot would be heard as clipping in game.
        double limit = Dsp.DbToGain(peakLimitDb);
        // The whole buffer is checked before File.Create, so a rejected clip leaves an existing
        // file untouched.
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // NaN needs its own test because every greater-than comparison with it is false.
            if (float.IsNaN(s) || Math.Abs(s) > limit)
                throw new InvalidOperationException(
                    $"{Path.GetFileName(path)}: sample {i} = {s:F5} exceeds the {peakLimitDb:F1} dBFS limit");
        }

        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 3 samples give 6 data bytes and a size
        // of 42.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);    // byte rate
        w.Write((short)2);          // block align
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // A limit at or below 0 dBFS keeps the rounded value within short range.
        foreach (float s in samples)
            w.Write((short)Math.Round(s * 32767.0));
    }

    public static (float[] Samples, int SampleRate) Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException(path + ": not RIFF");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException(path + ": not WAVE");
        int rate = 0;
        while (true)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                short format = r.ReadInt16(), channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16();
                short bits = r.ReadInt16();
                if (format != 1 || channels != 1 || bits != 16)
                    throw new InvalidDataException(path + ": expected 16-bit PCM mono");
                // Skips any fmt extension, so the next read starts on a chunk id.
                r.ReadBytes(size - 16);
            }
            else if (id == "data")
            {
                var data = new float[size / 2];
                for (int i = 0; i < data.Length; i++) data[i] = r.ReadInt16() / 32767f;
                // Returns at the first data chunk, so rate must already be set from fmt.
                return (data, rate);
            }
            else r.ReadBytes(size);
        }
    }
}
