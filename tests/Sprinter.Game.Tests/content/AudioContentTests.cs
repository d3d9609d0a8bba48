/*
 * Measures the game's sound clips sample by sample, so that a change to them is caught without
 * listening. Music loops are checked at their seam with LoopSeam, which gets a test of its own on
 * two sine waves. The run layers are checked as a set because they sound at the same time, and the
 * countdown clip is held against the timing of the count. The last test covers the mixer's groups
 * and volumes.
 */
using Sprinter.Content;
using Sprinter.Engine.Audio;

namespace Sprinter.Game.Tests.Content;

public sealed class AudioContentTests
{
    public static TheoryData<string> Loops => new() { "Menu Theme", "Game Over Theme", "Run 1", "Run 2", "Run 3" };

    /// <summary>
    /// Finds a run layer by the digit that ends its name: "Run 3" gives '3' - '1' = 2, the third
    /// stem. A name outside the list also takes this branch, so new loops need their own case or a
    /// digit that fits.
    /// </summary>
    static AudioClip Loop(string name) => name switch
    {
        "Menu Theme" => AudioContent.menuTheme,
        "Game Over Theme" => AudioContent.gameOverTheme,
        _ => AudioContent.runStems[name[^1] - '1'].clip,
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Every_music_loop_joins_its_end_to_its_start_without_a_jump(string name)
    {
        var seam = LoopSeam.Measure(Loop(name).data);
        Assert.True(seam.joins, $"{name}: {seam}");
    }

    [Fact]
    public void The_seam_check_catches_a_loop_cut_mid_wave()
    {
        // 110.5 cycles of a sine: the end stops half way up a wave; 110 cycles join cleanly.
        static float[] Sine(double cycles) => Enumerable.Range(0, 44100).Select(i => (float)(0.5 * Math.Sin(2 * Math.PI * cycles * i / 44100))).ToArray();
        // Both ends of this wave lie near zero, so comparing the first and last samples would not
        // reveal the cut. The wave arrives falling and starts again rising, and the check has to
        // notice that break in direction.
        Assert.False(LoopSeam.Measure(Sine(110.5)).joins);
        Assert.True(LoopSeam.Measure(Sine(110)).joins);
    }

    [Fact]
    public void The_run_layers_share_one_grid_enter_in_order_and_together_stay_below_full_scale()
    {
        var stems = AudioContent.runStems;
        Assert.True(stems.Count >= 3);
        Assert.Equal(0f, stems[0].startingSpeedRatio);
        for (int i = 1; i < stems.Count; i++)
        {
            // Equal length and equal sample rate keep the layers in step however often they loop;
            // a difference of one sample would grow with each round.
            Assert.Equal(stems[0].clip.samples, stems[i].clip.samples);
            Assert.Equal(stems[0].clip.frequency, stems[i].clip.frequency);
            Assert.True(stems[i].startingSpeedRatio > stems[i - 1].startingSpeedRatio);
        }
        float peak = 0;
        for (int s = 0; s < stems[0].clip.samples; s++)
        {
            // Adds the layers at the same sample, as when they are heard together from a common
            // start. Each may be fine alone and still exceed full scale in the sum.
            float sum = 0;
            foreach (var stem in stems) sum += stem.clip.data[s];
            peak = Math.Max(peak, Math.Abs(sum));
        }
        Assert.InRange(peak, 0.5f, 0.99f);
    }

    [Fact]
    public void Every_clip_is_loud_enough_to_hear_never_clips_and_has_no_offset()
    {
        var clips = new[]
        {
            AudioContent.menuTheme, AudioContent.gameOverTheme, AudioContent.countdown,
            AudioContent.click, AudioContent.coin, AudioContent.gem, AudioContent.powerup,
        }.Concat(AudioContent.runStems.Select(s => s.clip));
        foreach (var clip in clips)
        {
            var data = clip.data;
            Assert.InRange(data.Max(Math.Abs), 0.1f, 0.99f);
            Assert.InRange(data.Average(x => (double)x), -1e-3, 1e-3);
        }
    }

    [Fact]
    public void The_countdown_beeps_on_three_two_one_and_go_and_is_quiet_before_its_object_hides()
    {
        // The run counts down from 5 at 1.5 a second; the clip starts 0.5 s after its object shows.
        var clip = AudioContent.countdown;
        var onsets = new List<double>();
        bool sounding = false;
        int quiet = 0;
        for (int i = 0; i < clip.samples; i++)
        {
            bool loud = Math.Abs(clip.data[i]) > 0.05f;
            if (loud && !sounding) onsets.Add(i / (double)clip.frequency);
            // A wave passes through zero many times within one beep, so a beep ends only after a
            // twentieth of a second of quiet. At 44100 Hz that would be more than 2205 samples.
            // Without this, each swing would count as a new onset.
            quiet = loud ? 0 : quiet + 1;
            if (loud) sounding = true;
            else if (quiet > clip.frequency / 20) sounding = false;
        }
        // The count 5 - 1.5t reaches 3, 2, 1 and 0 at 4/3, 2, 8/3 and 10/3 seconds. Less the late
        // start of 0.5, the beeps belong at about 0.83, 1.5, 2.17 and 2.83 seconds into the clip.
        double[] expected = { 4 / 3.0 - 0.5, 2 - 0.5, 8 / 3.0 - 0.5, 10 / 3.0 - 0.5 };
        Assert.Equal(expected.Length, onsets.Count);
        for (int k = 0; k < expected.Length; k++) Assert.InRange(onsets[k], expected[k] - 0.01, expected[k] + 0.01);
        // Hidden (and so stopped) at the clip's length after showing, 0.5 s before the clip's own end.
        int lastHeard = clip.samples - 1;
        while (lastHeard > 0 && Math.Abs(clip.data[lastHeard]) < 1e-3f) lastHeard--;
        Assert.True(lastHeard / (double)clip.frequency < clip.length - 0.5);
    }

    [Fact]
    public void The_mixer_has_music_and_effects_under_master_with_the_three_volumes_exposed_at_0_dB()
    {
        var mixer = AudioContent.CreateMixer();
        Assert.Equal(new[] { "Master", "Master/Music", "Master/SFX" }, mixer.groups.Select(g => g.path));
        foreach (var p in new[] { "MasterVolume", "MusicVolume", "MasterSFXVolume" })
        {
            Assert.True(mixer.GetFloat(p, out float db));
            Assert.Equal(0f, db);
        }
        mixer.SetFloat("MusicVolume", -80f);
        // -80 dB must mean complete silence: the plain formula would still give a gain of 0.0001.
        // The index relies on the group order checked above, with music at 1 and effects at 2.
        Assert.Equal(0f, mixer.groups[1].gain);
        Assert.Equal(1f, mixer.groups[2].gain);
    }
}
