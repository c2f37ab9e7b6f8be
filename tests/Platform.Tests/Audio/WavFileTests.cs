/*
 * Checks the WAV writer from the outside, by reading back the bytes it wrote and listing the
 * folder it wrote them to. The first test reads header fields at their fixed offsets and then the
 * samples; the second plants a leftover temporary and expects it to be gone after a write.
 */
using System.Buffers.Binary;
using Platform.Audio;
using Platform.Tests.Storage;

namespace Platform.Tests.Audio;

public sealed class WavFileTests
{
    [Fact]
    public void A_written_file_is_mono_16_bit_pcm_with_the_samples_clipped()
    {
        using var temp = new TempFolder();
        var path = temp.File("out/effects.wav");
        WavFile.Write(path, [0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f], 22050);

        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first eight bytes, the tag and the size field itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22))); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        // The data size is in bytes: seven samples of two bytes each.
        Assert.Equal(14, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));

        // Samples are scaled by 32767 and rounded, so 0.5 becomes 16383.5 and then 16384. Input
        // beyond 1 or -1 is clipped first, which is why -3 ends at -32767 and not -32768.
        short[] expected = [0, 16384, -16384, 32767, -32767, 32767, -32767];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i))));
        }
    }

    [Fact]
    public void Writing_deletes_the_temporaries_an_earlier_killed_write_left()
    {
        using var temp = new TempFolder();
        var path = temp.File("effects.wav");
        File.WriteAllText(path + ".tmp-" + Guid.NewGuid().ToString("N"), "half a mixdown");

        WavFile.Write(path, [0f], 22050);

        // Just the finished file may remain, so neither the planted leftover nor a temporary from
        // this write can be left behind.
        Assert.Equal(["effects.wav"], temp.Entries());
    }
}
