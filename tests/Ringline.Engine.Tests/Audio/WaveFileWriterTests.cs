/*
 * Writes a small wave file to a temporary path and reads the bytes back, checking header fields
 * and samples at their fixed offsets.
 */
using Ringline.Engine.Audio;

namespace Ringline.Engine.Tests.Audio;

public class WaveFileWriterTests
{
    [Fact]
    public void A_written_file_is_16_bit_stereo_pcm_at_44100_hz_with_its_sizes_in_the_header()
    {
        string path = Path.Combine(Path.GetTempPath(), $"ringline-wav-{Guid.NewGuid():N}.wav");
        try
        {
            using (var writer = new WaveFileWriter(path))
            {
                writer.Write([1, -1, 32767, -32768]);
                // Flushing between two writes must not disturb the sizes, which cover both: 4 +
                // 1000 = 1004 samples of 2 bytes.
                writer.Flush();
                writer.Write(new short[1000]);
            }
            byte[] b = File.ReadAllBytes(path);
            Assert.Equal(44 + 2 * 1004, b.Length);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
            // The RIFF size leaves out the first 8 bytes: 2052 - 8 = 2044.
            Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
            Assert.Equal(1, BitConverter.ToInt16(b, 20));
            Assert.Equal(2, BitConverter.ToInt16(b, 22));
            Assert.Equal(44100, BitConverter.ToInt32(b, 24));
            Assert.Equal(16, BitConverter.ToInt16(b, 34));
            Assert.Equal(2 * 1004, BitConverter.ToInt32(b, 40));
            // Samples start at byte 44, so the third is at 44 + 2 * 2 = 48.
            Assert.Equal(32767, BitConverter.ToInt16(b, 48));
            Assert.Equal(-32768, BitConverter.ToInt16(b, 50));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
