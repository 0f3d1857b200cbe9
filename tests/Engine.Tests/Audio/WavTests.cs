/*
 * Checks WavReader and WavWriter on small files held in memory or in the temp folder. Wav builds
 * the bytes by hand, so the reader is tested without relying on the writer, and it can produce
 * headers that are unusual or untrue. The two theories take their cases from Encodings and Broken;
 * the round trip is the one test that uses the writer.
 */
using Engine;

namespace Engine.Tests.Audio;

public class WavTests
{
    /// <summary>
    /// Writes the RIFF size as 0, so a reader has to find its way by the chunk sizes. With
    /// declaredData the header can promise more bytes than follow.
    /// </summary>
    static byte[] Wav(int tag, int channels, int rate, int bits, byte[] data, int? declaredData = null, bool junkChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // A reader that skipped 3 bytes instead of 4 would stop on the pad byte and miss the fmt
        // chunk.
        if (junkChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("fmt "u8); w.Write(16); w.Write((short)tag); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(declaredData ?? data.Length); w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Values are little-endian and divided by half their range. Unsigned 8-bit 255 gives (255 -
    /// 128) / 128, and 24-bit 00 00 40 is 0x400000 / 0x800000 = 0.5. A float NaN must be read as 0.
    /// </summary>
    public static TheoryData<int, int, byte[], float[]> Encodings => new()
    {
        { 1, 8, [0, 128, 255], [-1f, 0f, 127 / 128f] },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F], [-1f, 0f, 32767 / 32768f] },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40], [-1f, 0.5f] },
        { 3, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.75f), .. BitConverter.GetBytes(float.NaN)], [0.25f, -0.75f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Reads_each_sample_encoding(int tag, int bits, byte[] data, float[] expected)
    {
        var clip = WavReader.Load(new MemoryStream(Wav(tag, 1, 22050, bits, data, junkChunk: true)), "t");
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(expected.Length, clip.samples);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.data[i], 5);
    }

    [Fact]
    public void Written_clips_read_back_within_sixteen_bit_steps()
    {
        var data = new float[2 * 300];
        // The right channel goes beyond full scale on purpose: 1.5 must come back as 1, not
        // wrapped round.
        for (int i = 0; i < 300; i++) { data[2 * i] = MathF.Sin(i * 0.1f); data[2 * i + 1] = i % 2 == 0 ? 1.5f : -1.5f; }
        var clip = AudioClip.Create("s", data, 2, 32000);
        var ms = new MemoryStream();
        WavWriter.Write(ms, clip);
        // Reading starts at the current position, and the writer must have left the stream open.
        ms.Position = 0;
        var back = WavReader.Load(ms, "s");
        Assert.Equal((2, 32000, 300), (back.channels, back.frequency, back.samples));
        for (int i = 0; i < 300; i++)
        {
            Assert.Equal(data[2 * i], back.data[2 * i], 1f / 16000f);
            Assert.Equal(Math.Clamp(data[2 * i + 1], -1f, 1f), back.data[2 * i + 1], 1f / 16000f);
        }
    }

    /// <summary>
    /// The last case keeps 12 bytes of RIFF header, 8 of chunk header and 16 of format, which is
    /// 36, and so ends just before the data chunk.
    /// </summary>
    public static TheoryData<byte[], string> Broken => new()
    {
        { "hello, not a sound"u8.ToArray(), "not a RIFF/WAVE file" },
        { Wav(2, 1, 44100, 4, [1, 2]), "unsupported encoding (format 2" },
        { Wav(1, 6, 44100, 16, [1, 2]), "6 channels" },
        { Wav(1, 1, 500, 16, [1, 2]), "sample rate 500" },
        { Wav(1, 1, 44100, 16, [])[..36], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_are_refused_with_the_file_name_and_the_reason(byte[] bytes, string reason)
    {
        string path = Path.Combine(Path.GetTempPath(), $"vr-wav-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, bytes);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => WavReader.Load(path));
            Assert.Contains(path, e.Message);
            Assert.Contains(reason, e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_data_chunk_longer_than_the_file_gives_the_frames_that_are_there()
    {
        // 0x4000 is 16384 / 32768 = 0.5 and 0xC000 is -0.5. The fifth byte is half a sample and is
        // dropped.
        var bytes = Wav(1, 1, 44100, 16, [0, 0x40, 0, 0xC0, 0x11], declaredData: 1000);
        var clip = WavReader.Load(new MemoryStream(bytes), "cut");
        Assert.Equal([0.5f, -0.5f], clip.data.ToArray());
    }
}
