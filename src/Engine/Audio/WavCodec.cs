/*
 * Converts between WAV file bytes and interleaved float samples from -1 to 1. Decode walks the
 * RIFF chunks, keeps the fields of the format chunk and, at the first data chunk, hands the body
 * to Samples, which checks those fields and converts the bytes. Input that either of them rejects
 * ends in an InvalidDataException built by Bad. Encode16 goes the other way, writing a 44-byte
 * header followed by 16-bit PCM. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace SmashHeat.Engine;

/// <summary>RIFF/WAVE reading and writing. Every size read from the file is checked against the bytes that are really there.</summary>
internal static class WavCodec
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static (float[] Data, int Channels, int Frequency) Decode(ReadOnlySpan<byte> wav, string name)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Bad(name, "not a RIFF/WAVE file");
        }

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        uint frequency = 0;
        var haveFormat = false;
        var offset = 12;
        // A chunk header takes 8 bytes; a shorter tail ends the walk and leads to the throw after
        // the loop. The condition also keeps available from going negative.
        while (offset + 8 <= wav.Length)
        {
            var id = wav.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(offset + 4, 4));
            var bodyStart = offset + 8;
            var available = wav.Length - bodyStart;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available)
                {
                    throw Bad(name, "format chunk is truncated");
                }

                // The cast cannot overflow, because size was just found to be no larger than
                // available, which is an int.
                var fmt = wav.Slice(bodyStart, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                frequency = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40)
                    {
                        throw Bad(name, "extensible format chunk is truncated");
                    }

                    // An extensible header holds its real format code in the first two bytes of
                    // the sub-format GUID, at offset 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw Bad(name, "sound data comes before its format");
                }

                // Streaming writers may leave the size unset: take what is there.
                var length = (int)Math.Min(size, (uint)available);
                // Returning here means chunks after the sound data are not read. Samples runs
                // before the frequency is cast, so its limit is checked first.
                return (Samples(wav.Slice(bodyStart, length), format, channels, frequency, bits, blockAlign, name), channels, (int)frequency);
            }

            if (size > available)
            {
                throw Bad(name, $"chunk \"{System.Text.Encoding.ASCII.GetString(id)}\" is truncated");
            }

            // Chunk bodies are padded to an even length that size leaves out: a 5-byte body
            // starting at 20 puts the next header at 26. The check above must come first, as it
            // keeps the cast in range.
            offset = bodyStart + (int)size + (int)(size & 1);
        }

        throw Bad(name, haveFormat ? "no sound data" : "no format chunk");
    }

    private static float[] Samples(ReadOnlySpan<byte> body, ushort format, ushort channels, uint frequency, ushort bits, ushort blockAlign, string name)
    {
        if (channels < 1 || channels > AudioClip.MaxChannels)
        {
            throw Bad(name, $"{channels} channels (1 to {AudioClip.MaxChannels} are supported)");
        }

        if (frequency < 1 || frequency > AudioClip.MaxFrequency)
        {
            throw Bad(name, $"sample rate {frequency} Hz");
        }

        var supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported)
        {
            throw Bad(name, $"format {format} with {bits} bits is not supported");
        }

        var bytesPerSample = bits / 8;
        // Equality makes the block size non-zero for the division below, and means samples lie
        // back to back, as the loop's indexing assumes.
        if (blockAlign != bytesPerSample * channels)
        {
            throw Bad(name, $"block size {blockAlign} does not match {channels} channels of {bits} bits");
        }

        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 10 / 4 =
        // 2 frames, so 4 samples.
        var frames = body.Length / blockAlign;
        var data = new float[frames * channels];
        for (var i = 0; i < data.Length; i++)
        {
            var s = body.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit PCM is unsigned around 128, so 0 gives -1 and 128 gives 0. The 24-bit case
            // shifts up and back down to copy the sign bit: FF FF FF becomes -1, not 16777215.
            float v = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
            // Float files can hold NaN, infinities or values beyond full scale; clamping alone
            // would let NaN through, so non-finite samples become silence.
            data[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }

        return data;
    }

    public static byte[] Encode16(float[] data, int channels, int frequency)
    {
        var bytes = new byte[44 + data.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte header: two samples make 48 bytes, and 40 is
        // written.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(bytes.Length - 8));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)(data.Length * 2));
        for (var i = 0; i < data.Length; i++)
        {
            // Clamping before the cast makes overdriven samples saturate instead of wrapping: 2.0
            // scales to 65534 and is stored as 32767. Since Decode divides by 32768, 1.0 comes
            // back slightly below 1.
            var v = (short)Math.Clamp(MathF.Round(data[i] * 32767f), -32768f, 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], v);
        }

        return bytes;
    }

    private static InvalidDataException Bad(string name, string why) => new($"WAV \"{name}\": {why}.");
}
