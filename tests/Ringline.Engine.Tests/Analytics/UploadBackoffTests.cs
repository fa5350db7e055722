/*
 * Checks the wait that UploadBackoff.Next returns for a number of failures in a row, with and
 * without a wait requested by the collector.
 */
using Ringline.Engine.Analytics;

namespace Ringline.Engine.Tests.Analytics;

public class UploadBackoffTests
{
    private static readonly TimeSpan Base = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Max = TimeSpan.FromMinutes(5);

    [Fact]
    public void Waits_start_at_the_base_double_with_jitter_and_stop_at_the_maximum()
    {
        // The fixed seed makes the jitter repeatable.
        var backoff = new UploadBackoff(Base, Max, new Random(1234));

        Assert.Equal(Base, backoff.Next(1));
        for (int failures = 2; failures <= 40; failures++)
        {
            // With a base of one second, failure 2 gives 2 s and failure 9 gives 256 s; failure 10
            // would give 512 s and is held at 300 s.
            double nominal = Math.Min(Max.TotalSeconds, Math.Pow(2, failures - 1));
            var seen = new HashSet<double>();
            for (int sample = 0; sample < 50; sample++)
            {
                double delay = backoff.Next(failures).TotalSeconds;
                Assert.InRange(delay, nominal / 2, nominal);
                seen.Add(delay);
            }
            Assert.True(seen.Count > 10, $"no jitter after {failures} failures");
        }
    }

    /// <summary>
    /// 3600 s is cut to the 300 s maximum, and a negative request leaves the ordinary first wait of
    /// 1 s.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(3600, 300)]
    [InlineData(-5, 1)]
    public void A_collectors_retry_after_lengthens_the_wait_up_to_the_maximum(int askedSeconds, int expectedSeconds)
    {
        var backoff = new UploadBackoff(Base, Max, new Random(1));
        Assert.Equal(TimeSpan.FromSeconds(expectedSeconds), backoff.Next(1, TimeSpan.FromSeconds(askedSeconds)));
    }
}
