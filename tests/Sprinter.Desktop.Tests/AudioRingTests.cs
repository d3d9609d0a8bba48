using Sprinter.Desktop.Audio;

namespace Sprinter.Desktop.Tests;

public class AudioRingTests
{
    /// <summary>
    /// Plays the ring as the window would: the device pulls 10 ms blocks while the main thread mixes
    /// what it is asked for once per display frame, with frames arriving a little early or late.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_steady_frame_rate_never_starves_the_device(int fps)
    {
        var ring = new AudioRing(44100);
        var random = new Random(fps);
        var mix = new float[ring.capacity * 2];
        double t = 0, nextFrame = 0, nextPull = 0, lastFrame = 0;
        var block = new float[441 * 2];
        long pulled = 0;
        bool started = false;
        while (t < 10.0)
        {
            if (nextFrame <= nextPull)
            {
                t = nextFrame;
                int wanted = ring.FramesWanted(t - lastFrame);
                lastFrame = t;
                Assert.InRange(wanted, 0, ring.capacity);
                for (int i = 0; i < wanted * 2; i++) mix[i] = 0.25f;
                Assert.Equal(wanted, ring.Write(mix.AsSpan(0, wanted * 2)));
                nextFrame = t + 1.0 / fps * (0.8 + 0.4 * random.NextDouble());
                started = true;
            }
            else
            {
                t = nextPull;
                if (started) { ring.Read(block); pulled += 441; }
                nextPull = t + 0.01;
            }
        }
        Assert.Equal(0, ring.underrunFrames);
        Assert.True(pulled > 44100 * 9);
        // Latency stays modest: never much more than two slow frames' worth queued.
        Assert.InRange(ring.queued, 0, Math.Max(AudioRing.k_MinQueued, 44100 * 2.2 / fps * 1.2) + 441);
    }

    [Fact]
    public void Samples_come_out_in_order_across_the_wrap_and_silence_fills_a_shortfall()
    {
        var ring = new AudioRing(44100, capacityFrames: 8);
        var input = new float[12];
        for (int i = 0; i < input.Length; i++) input[i] = i + 1;
        Assert.Equal(6, ring.Write(input));
        var out1 = new float[8];
        ring.Read(out1);
        Assert.Equal(new float[] { 1, 2, 3, 4, 5, 6, 7, 8 }, out1);
        // Wraps around the end of the buffer.
        Assert.Equal(6, ring.Write(input));
        Assert.Equal(8, ring.queued);
        Assert.Equal(0, ring.Write(input)); // full: nothing more fits
        var out2 = new float[20];
        ring.Read(out2);
        Assert.Equal(new float[] { 9, 10, 11, 12, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 0, 0, 0, 0 }, out2);
        Assert.Equal(2, ring.underrunFrames);
    }
}
