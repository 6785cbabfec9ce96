/*
 * Holds decoded sound in memory and converts it from and to WAVE bytes. Clips come from Create,
 * which checks samples supplied by the caller, or from FromWav, which walks the file's chunks and
 * scales each sample to a float. Both end in the private constructor, which relies on their
 * checks. ToWav16 goes the other way and always writes 16 bits, so finer input loses precision.
 */
using System.Buffers.Binary;

namespace Pelmaviston.Runtime
{
    /// <summary>Decoded sound: interleaved float samples in -1..1 at a sample rate.</summary>
    public sealed class AudioClip
    {
        public string name { get; }
        public int channels { get; }
        public int frequency { get; }
        /// <summary>Interleaved samples (frames × channels).</summary>
        public float[] Samples { get; }
        /// <summary>Frames (samples per channel).</summary>
        public int samples => Samples.Length / channels;
        /// <summary>
        /// Seconds: 96000 samples in 2 channels are 48000 frames, which last 1 s at 48000 Hz.
        /// </summary>
        public float length => (float)samples / frequency;
        /// <summary>Free for the sound backend to cache its device-side handle.</summary>
        public object BackendData { get; set; }

        /// <summary>
        /// Checks nothing itself; callers must pass a channel count and rate above 0, since samples
        /// and length divide by them.
        /// </summary>
        AudioClip(string name, float[] data, int channels, int frequency)
        {
            this.name = name ?? "";
            Samples = data;
            this.channels = channels;
            this.frequency = frequency;
        }

        /// <summary>
        /// Keeps the given array without copying, so later changes to it change the clip.
        /// </summary>
        public static AudioClip Create(string name, float[] samples, int channels, int frequency)
        {
            ArgumentNullException.ThrowIfNull(samples);
            if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels));
            if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
            // Each frame needs one sample for every channel; 5 samples in stereo would leave half
            // a frame.
            if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a multiple of the channel count", nameof(samples));
            return new AudioClip(name, samples, channels, frequency);
        }

        /// <summary>Reads a RIFF/WAVE file: PCM 8, 16, 24 or 32 bit, or 32-bit float. Throws <see cref="FormatException"/> on anything else.</summary>
        public static AudioClip FromWav(byte[] wav, string name = null)
        {
            ArgumentNullException.ThrowIfNull(wav);
            var s = wav.AsSpan();
            // The total size at bytes 4 to 7 is not checked; the chunk walk goes by the real array
            // length.
            if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8))
                throw new FormatException("not a RIFF/WAVE file");
            int pos = 12;
            int format = -1, channels = 0, rate = 0, bits = 0;
            ReadOnlySpan<byte> data = default;
            bool haveData = false;
            // Each chunk has a 4-byte id and a 4-byte size before its body. Unknown ids are
            // stepped over, and fewer than 8 bytes left at the end are ignored.
            while (pos + 8 <= s.Length)
            {
                var id = s.Slice(pos, 4);
                uint size = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(pos + 4, 4));
                int body = pos + 8;
                // A chunk may claim more than the file holds, as in a cut-off recording; only the
                // bytes present are used.
                int avail = (int)Math.Min(size, (uint)(s.Length - body));
                if (id.SequenceEqual("fmt "u8))
                {
                    if (avail < 16) throw new FormatException("short fmt chunk");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body, 2));
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 2, 2));
                    rate = BinaryPrimitives.ReadInt32LittleEndian(s.Slice(body + 4, 4));
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 14, 2));
                    // This code marks the extensible format, where the real encoding is the first
                    // two bytes of the sub-format at offset 24, so at least 26 bytes are needed.
                    if (format == 0xFFFE && avail >= 26)
                        format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 24, 2));
                }
                else if (id.SequenceEqual("data"u8))
                {
                    data = s.Slice(body, avail);
                    haveData = true;
                }
                // Chunks are padded to an even length, so a body of 5 bytes takes up 6. A position
                // below zero means the addition overflowed, which ends the walk.
                pos = body + (int)Math.Min(size, int.MaxValue - 1);
                if ((size & 1) != 0) pos++;
                if (pos < 0) break;
            }
            // Checked only after the walk, so the format and data chunks may come in either order.
            if (format < 0) throw new FormatException("no fmt chunk");
            if (!haveData) throw new FormatException("no data chunk");
            if (channels < 1 || channels > 8 || rate <= 0) throw new FormatException($"bad wave header: {channels} channels at {rate} Hz");
            int bytesPer = bits / 8;
            if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(format == 3 && bits == 32))
                throw new FormatException($"unsupported wave encoding {format} with {bits} bits");
            // Rounds down to whole frames: 10 bytes of 16-bit stereo give 2 frames, and the last 2
            // bytes are dropped.
            int frames = data.Length / (bytesPer * channels);
            var outp = new float[frames * channels];
            for (int i = 0; i < outp.Length; i++)
            {
                var b = data.Slice(i * bytesPer, bytesPer);
                // Integers are divided by half their range, so the lowest value gives exactly -1
                // and the highest just under 1. 8-bit samples are unsigned with silence at 128; in
                // 24-bit ones the signed top byte carries the sign. Floats are taken as they are,
                // even beyond -1..1.
                outp[i] = format == 3
                    ? BinaryPrimitives.ReadSingleLittleEndian(b)
                    : bits switch
                    {
                        8 => (b[0] - 128) / 128f,
                        16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                        24 => ((b[0] | (b[1] << 8) | ((sbyte)b[2] << 16))) / 8388608f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
                    };
            }
            return new AudioClip(name, outp, channels, rate);
        }

        /// <summary>Writes the clip as 16-bit PCM WAVE (for tools and tests).</summary>
        public byte[] ToWav16()
        {
            int dataLen = Samples.Length * 2;
            var b = new byte[44 + dataLen];
            var s = b.AsSpan();
            "RIFF"u8.CopyTo(s);
            // The size leaves out the first 8 bytes, so it is the 44-byte header less 8, plus the
            // data.
            BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLen);
            "WAVEfmt "u8.CopyTo(s[8..]);
            BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
            BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
            BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
            BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
            // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
            BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
            BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
            BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
            "data"u8.CopyTo(s[36..]);
            BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLen);
            // 1 becomes 32767 and -1 becomes -32767; louder samples are clamped rather than
            // wrapping to the opposite sign. FromWav divides by 32768, so a full-scale sample
            // reads back slightly below 1.
            for (int i = 0; i < Samples.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)Math.Clamp(MathF.Round(Samples[i] * 32767f), -32768, 32767));
            return b;
        }

        public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
    }
}
