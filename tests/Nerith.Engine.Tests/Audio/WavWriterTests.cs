/*
 * Checks the bytes WavWriter produces, in memory through Encode and on disk through Write. The
 * header test walks the RIFF chunks by offset with small little-endian readers, while the sample
 * tests jump to the data through WavWriter.HeaderSize. The shared samples are interleaved stereo,
 * so eight floats make four frames.
 */
using System.Buffers.Binary;
using System.Text;
using Nerith.Engine.Audio;
using Nerith.Engine.Tests.Storage;

namespace Nerith.Engine.Tests.Audio;

public class WavWriterTests
{
    /// <summary>
    /// Negative zero equals zero numerically, so only a comparison of bits can tell whether its
    /// sign survived.
    /// </summary>
    static readonly float[] Samples = [0f, -0f, 1f, -1f, 0.123456789f, -0.5f, float.Epsilon, 0.999999f];

    static string Tag(byte[] b, int at) => Encoding.ASCII.GetString(b, at, 4);
    static int Int(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
    static int Short(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));

    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    public void HeaderDescribesStereoFloatAtTheRate(int rate)
    {
        byte[] wav = WavWriter.Encode(Samples, rate);

        Assert.Equal("RIFF", Tag(wav, 0));
        Assert.Equal(wav.Length - 8, Int(wav, 4));
        Assert.Equal("WAVE", Tag(wav, 8));
        Assert.Equal("fmt ", Tag(wav, 12));
        // The fmt body begins at byte 20, so the place of the next chunk follows from this size:
        // 18 would put it at 38.
        int fmtSize = Int(wav, 16);
        Assert.Equal(3, Short(wav, 20));
        Assert.Equal(2, Short(wav, 22));
        Assert.Equal(rate, Int(wav, 24));
        // Two channels of four bytes make 8 bytes a frame, so 44100 Hz gives 352800 bytes a
        // second.
        Assert.Equal(rate * 8, Int(wav, 28));
        Assert.Equal(8, Short(wav, 32));
        Assert.Equal(32, Short(wav, 34));
        int fact = 20 + fmtSize;
        Assert.Equal("fact", Tag(wav, fact));
        // This chunk counts frames, not floats: 8 samples in 2 channels are 4.
        Assert.Equal(Samples.Length / 2, Int(wav, fact + 8));
        int data = fact + 12;
        Assert.Equal("data", Tag(wav, data));
        Assert.Equal(Samples.Length * 4, Int(wav, data + 4));
        Assert.Equal(data + 8 + Samples.Length * 4, wav.Length);
    }

    [Fact]
    public void SamplesComeBackBitForBitFromTheFile()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "mix.wav");

        Assert.True(WavWriter.Write(path, Samples, 44100));

        byte[] wav = File.ReadAllBytes(path);
        for (int i = 0; i < Samples.Length; i++)
        {
            float read = BinaryPrimitives.ReadSingleLittleEndian(wav.AsSpan(WavWriter.HeaderSize + 4 * i));
            Assert.Equal(BitConverter.SingleToInt32Bits(Samples[i]), BitConverter.SingleToInt32Bits(read));
        }
    }

    [Fact]
    public void NonNumbersAreWrittenAsSilenceAndAHalfFrameIsDropped()
    {
        // Three floats are one and a half frames, so 0.5 is dropped and the two non-finite values
        // remain as 8 bytes.
        byte[] wav = WavWriter.Encode([float.NaN, float.PositiveInfinity, 0.5f], 44100);

        Assert.Equal(WavWriter.HeaderSize + 8, wav.Length);
        Assert.Equal(0f, BinaryPrimitives.ReadSingleLittleEndian(wav.AsSpan(WavWriter.HeaderSize)));
        Assert.Equal(0f, BinaryPrimitives.ReadSingleLittleEndian(wav.AsSpan(WavWriter.HeaderSize + 4)));
    }

    [Fact]
    public void AnUnwritablePathReportsFailure()
    {
        using var folder = new TempFolder();
        string blocker = Path.Combine(folder.Path, "file");
        // A plain file stands where the path needs a directory, so the write cannot succeed and
        // must return false instead of throwing.
        File.WriteAllText(blocker, "x");

        Assert.False(WavWriter.Write(Path.Combine(blocker, "mix.wav"), Samples, 44100));
    }
}
