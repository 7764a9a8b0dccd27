/*
 * Turns float samples into a big-endian QOA stream and back by predicting each sample from the
 * four decoded before it and storing only the coarsely quantised miss. Write tries scale factors
 * slice by slice and keeps the one with the least error; Read replays the stored codes. Both must
 * apply Predict, DequantTab, Clamp16 and Update in the same order on the same integers, since one
 * differing step would throw off later predictions. Predictor state carries over from slice to
 * slice, and each frame header holds a copy from which Read restarts.
 */
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>
/// Writes and reads the QOA format (mono here): 20 samples a slice in 64 bits, predicted by a four-tap LMS
/// filter, so a long track takes a fifth of its WAV size and the sound library streams it from the file.
/// </summary>
static class Qoa
{
    /// <summary>
    /// A slice is a 4-bit scale factor index plus 20 codes of 3 bits, which fills 64 bits exactly.
    /// </summary>
    const int SliceLen = 20, SlicesPerFrame = 256, FrameLen = SliceLen * SlicesPerFrame;
    static readonly int[] ScaleFactors = [1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048];
    /// <summary>
    /// Static fields initialise in textual order, so ScaleFactors must stay above this line, and
    /// Dequant above DequantTab.
    /// </summary>
    static readonly int[] Reciprocals = ScaleFactors.Select(s => ((1 << 16) + s - 1) / s).ToArray();
    /// <summary>
    /// Indexed by the scaled miss plus 8. Even codes are positive and odd ones negative, with no
    /// code for zero: a miss of 0 takes code 0, which decodes as +0.75 of the scale.
    /// </summary>
    static readonly int[] QuantTab = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6];
    static readonly double[] Dequant = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];
    static readonly int[,] DequantTab = MakeDequant();

    static int[,] MakeDequant()
    {
        // Halves round away from zero, so at scale 1 the step 2.5 becomes 3, where the default
        // rounding would give 2.
        var t = new int[16, 8];
        for (int s = 0; s < 16; s++)
            for (int q = 0; q < 8; q++)
                t[s, q] = (int)Math.Round(ScaleFactors[s] * Dequant[q], MidpointRounding.AwayFromZero);
        return t;
    }

    /// <summary>
    /// Must stay a struct: Write relies on assignment copying the whole state for each trial.
    /// </summary>
    struct Lms
    {
        public int H0, H1, H2, H3, W0, W1, W2, W3;

        /// <summary>
        /// Weights are fixed point with 13 fractional bits, so 8192 means 1.0.
        /// </summary>
        public readonly int Predict() => (W0 * H0 + W1 * H1 + W2 * H2 + W3 * H3) >> 13;

        public void Update(int sample, int residual)
        {
            int delta = residual >> 4;
            // Each weight moves by the sign of its own history sample, so this has to happen
            // before the history shifts.
            W0 += H0 < 0 ? -delta : delta;
            W1 += H1 < 0 ? -delta : delta;
            W2 += H2 < 0 ? -delta : delta;
            W3 += H3 < 0 ? -delta : delta;
            H0 = H1; H1 = H2; H2 = H3; H3 = sample;
        }
    }

    static int Div(int v, int sf)
    {
        // Divides by multiplying with a 16-bit reciprocal, then pushes a nonzero v that rounded to
        // 0 out to 1 or -1. With scale 7, v = 3 gives (3 * 9363 + 32768) >> 16 = 0, corrected to
        // 1.
        int n = (v * Reciprocals[sf] + (1 << 15)) >> 16;
        return n + (Math.Sign(v) - Math.Sign(n));
    }

    static int Clamp16(int v) => Math.Clamp(v, short.MinValue, short.MaxValue);

    public static void Write(string path, float[] samples, int rate)
    {
        var pcm = samples.Select(v => (short)Math.Clamp(Math.Round(v * 32767.0), -32768, 32767)).ToArray();
        using var f = new BinaryWriter(File.Create(path));
        Span<byte> b8 = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(b8, 0x716f6166); // "qoaf"
        BinaryPrimitives.WriteUInt32BigEndian(b8[4..], (uint)pcm.Length);
        f.Write(b8);
        // Starting weights of -1 and 2 extend a straight line: after 100 and 110 the prediction is
        // 120.
        var lms = new Lms { W2 = -(1 << 13), W3 = 1 << 14 };
        int prevSf = 0;
        for (int start = 0; start < pcm.Length; start += FrameLen)
        {
            int len = Math.Min(FrameLen, pcm.Length - start);
            int slices = (len + SliceLen - 1) / SliceLen;
            // Channel count, rate (24 bits), samples in the frame, and frame size in bytes
            // including this header; a full frame takes 8 + 16 + 256 * 8 = 2072.
            ulong header = (1UL << 56) | ((ulong)rate << 32) | ((ulong)len << 16) | (ulong)(8 + 16 + slices * 8);
            BinaryPrimitives.WriteUInt64BigEndian(b8, header);
            f.Write(b8);
            foreach (var v in new[] { lms.H0, lms.H1, lms.H2, lms.H3 }) { f.Write((byte)((v >> 8) & 0xFF)); f.Write((byte)(v & 0xFF)); }
            foreach (var v in new[] { lms.W0, lms.W1, lms.W2, lms.W3 }) { f.Write((byte)((v >> 8) & 0xFF)); f.Write((byte)(v & 0xFF)); }
            for (int s = start; s < start + len; s += SliceLen)
            {
                int n = Math.Min(SliceLen, start + len - s);
                ulong best = 0;
                long bestErr = long.MaxValue;
                var bestLms = lms;
                int bestSf = 0;
                for (int k = 0; k < 16; k++)
                {
                    // Starting from the last slice's choice tends to set a low error early, so
                    // later trials break off sooner; on a tie the earlier trial stays.
                    int sf = (prevSf + k) % 16;
                    var trial = lms;
                    ulong slice = (ulong)sf;
                    long err = 0;
                    for (int i = 0; i < n; i++)
                    {
                        int sample = pcm[s + i];
                        int predicted = trial.Predict();
                        int q = QuantTab[Math.Clamp(Div(sample - predicted, sf), -8, 8) + 8];
                        int dq = DequantTab[sf, q];
                        // Error and history use the decoded value, not the input, so the encoder
                        // follows exactly what Read will compute.
                        int rec = Clamp16(predicted + dq);
                        long e = sample - rec;
                        err += e * e;
                        // The weights go out in 16 bits at each frame: keep them well inside that.
                        long w = ((long)trial.W0 * trial.W0 + (long)trial.W1 * trial.W1 + (long)trial.W2 * trial.W2 + (long)trial.W3 * trial.W3 >> 18) - 0x8ff;
                        // The starting weights give 1280 - 2303, so no penalty; a single weight of
                        // 32768 gives 4096 - 2303 and makes the trial costly.
                        if (w > 0) err += w * w;
                        if (err > bestErr) break;
                        trial.Update(rec, dq);
                        slice = (slice << 3) | (uint)q;
                    }
                    if (err < bestErr)
                    {
                        bestErr = err;
                        best = slice;
                        bestLms = trial;
                        bestSf = sf;
                    }
                }
                prevSf = bestSf;
                lms = bestLms;
                // Left-aligns a short last slice, because Read finds the scale factor in the top
                // four bits. With 5 samples, 19 bits are used and the shift is 45.
                best <<= (SliceLen - n) * 3;
                BinaryPrimitives.WriteUInt64BigEndian(b8, best);
                f.Write(b8);
            }
        }
    }

    /// <summary>Reads a mono file back, as a player would, to check what was written.</summary>
    public static (float[] samples, int rate) Read(string path)
    {
        var d = File.ReadAllBytes(path);
        if (BinaryPrimitives.ReadUInt32BigEndian(d) != 0x716f6166) throw new InvalidDataException("not QOA");
        int total = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(4));
        var o = new float[total];
        // The rate is known only from frame headers, so a file with no samples returns 0.
        int pos = 8, at = 0, rate = 0;
        while (at < total)
        {
            ulong h = BinaryPrimitives.ReadUInt64BigEndian(d.AsSpan(pos));
            rate = (int)((h >> 32) & 0xFFFFFF);
            int len = (int)((h >> 16) & 0xFFFF);
            pos += 8;
            // The casts to short restore the sign: 0xE000 becomes -8192.
            var lms = new Lms
            {
                H0 = (short)BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(pos)), H1 = (short)BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(pos + 2)),
                H2 = (short)BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(pos + 4)), H3 = (short)BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(pos + 6)),
                W0 = (short)BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(pos + 8)), W1 = (short)BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(pos + 10)),
                W2 = (short)BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(pos + 12)), W3 = (short)BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(pos + 14)),
            };
            pos += 16;
            for (int s = 0; s < len; s += SliceLen)
            {
                ulong slice = BinaryPrimitives.ReadUInt64BigEndian(d.AsSpan(pos));
                pos += 8;
                int sf = (int)(slice >> 60);
                for (int i = 0; i < Math.Min(SliceLen, len - s); i++)
                {
                    // The first code sits just below the scale factor, at shift 57, and the
                    // twentieth at shift 0.
                    int q = (int)((slice >> (57 - 3 * i)) & 7);
                    int predicted = lms.Predict();
                    int dq = DequantTab[sf, q];
                    int rec = Clamp16(predicted + dq);
                    lms.Update(rec, dq);
                    o[at++] = rec / 32768f;
                }
            }
        }
        return (o, rate);
    }
}
