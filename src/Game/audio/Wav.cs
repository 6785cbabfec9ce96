/*
 * Builds a complete WAV file in memory, a 44-byte header followed by the samples as little-endian
 * 16-bit integers, and returns its bytes.
 */
using System;
using System.IO;
using System.Text;

namespace Utils
{
    /// <summary>Writes mono 16-bit PCM WAV files from float samples.</summary>
    public static class Wav
    {
        public static byte[] Encode(float[] samples, int sampleRate = Synth.SampleRate)
        {
            using var ms = new MemoryStream(44 + samples.Length * 2);
            using var w = new BinaryWriter(ms, Encoding.ASCII);
            int dataBytes = samples.Length * 2;
            w.Write(Encoding.ASCII.GetBytes("RIFF"));
            // Counts the bytes after this field: 36 of header plus the data, so 100 samples give
            // 236.
            w.Write(36 + dataBytes);
            w.Write(Encoding.ASCII.GetBytes("WAVE"));
            w.Write(Encoding.ASCII.GetBytes("fmt "));
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(sampleRate);
            // Bytes per second, at two per mono sample: 22050 Hz gives 44100.
            w.Write(sampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write(dataBytes);
            // Clamping first keeps loud samples from wrapping in the cast: 1.5 becomes 32767, −1
            // becomes −32767.
            foreach (var s in samples)
                w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
            w.Flush();
            return ms.ToArray();
        }
    }
}
