/*
 * Drives the sound engine without a device: tests pull samples out of AudioSystem.current with Mix
 * and compare levels, play positions and flags with values worked out by hand. Most clips hold one
 * constant value, so an expected level is the sum of the sounding sources times their gains.
 * Constant and Source build the sounds, while Mix and Level move playback on as they measure it,
 * so each measurement also costs time. One test moves the clock with host steps instead, and the
 * last two check WAV storage and the synthesiser on plain arrays.
 */
using Sprinter.Engine.Audio;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Scene;
using Sprinter.Engine.Timing;

namespace Sprinter.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// At 1000 frames a second one frame is one millisecond, so 0.03 s is frame 30.
    /// </summary>
    const int k_Rate = 1000;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this initialiser gives each one a
    /// new host, and a new host starts with no audio sources left from before.
    /// </summary>
    readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Length is whole frames times channels, with the fraction of a frame cut off: 0.1 s at 1 kHz
    /// mono gives 100 samples.
    /// </summary>
    static AudioClip Constant(float value, float seconds, int rate = k_Rate, int channels = 1)
    {
        var data = new float[(int)(seconds * rate) * channels];
        Array.Fill(data, value);
        return new AudioClip("dc", data, channels, rate);
    }

    /// <summary>
    /// Looping is the default so that a short clip cannot run out while a level settles. A null
    /// group leaves the source outside the mixer.
    /// </summary>
    static AudioSource Source(AudioClip clip, bool loop = true, AudioMixerGroup? group = null)
    {
        var s = new GameObject("sound").AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.outputAudioMixerGroup = group;
        return s;
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames and returns them.</summary>
    static float[] Mix(int frames)
    {
        // Samples are interleaved, left then right, so the left sample of frame n is at index 2n
        // and the last one at [^2].
        var buf = new float[frames * 2];
        // Mixing is what moves the sources forward, and it also makes the mixer the audio clock in
        // place of the host's steps.
        AudioSystem.current.Mix(buf, k_Rate);
        return buf;
    }

    /// <summary>The left level once every ramp has settled.</summary>
    static float Level() { Mix(50); return Mix(10)[^2]; }

    static AudioMixer Mixer(out AudioMixerGroup music, out AudioMixerGroup sfx)
    {
        var m = new AudioMixer("main");
        music = m.AddGroup("Music");
        sfx = m.AddGroup("SFX");
        // The exposed names are free keys, separate from the group names: "MasterSFXVolume" drives
        // the SFX group alone, not the master.
        m.ExposeVolume("MasterVolume", m.master);
        m.ExposeVolume("MusicVolume", music);
        m.ExposeVolume("MasterSFXVolume", sfx);
        return m;
    }

    /// <summary>
    /// Expected level is 0.8 * 10^(dB / 20), with the decibels of the group and the master added.
    /// Two cuts of -6.0206 dB make -12.04 dB, a factor of 0.25, hence 0.2; -20 dB is a factor of
    /// 0.1, hence 0.08. The "none" route keeps 0.8 because a source without a group does not pass
    /// through the master either.
    /// </summary>
    [Theory]
    // route, master dB, music dB, sfx dB, level of a 0.8 source
    [InlineData("Music", 0f, 0f, 0f, 0.8f)]
    [InlineData("Music", 0f, -6.0206f, 0f, 0.4f)]
    [InlineData("Music", -6.0206f, -6.0206f, 0f, 0.2f)]
    [InlineData("Music", 0f, -80f, 0f, 0f)]
    [InlineData("SFX", 0f, -80f, -20f, 0.08f)]
    [InlineData("SFX", -80f, 0f, 0f, 0f)]
    [InlineData("none", -80f, -80f, -80f, 0.8f)]
    public void MixerGroupsScaleTheirSourcesInDecibels(string route, float master, float music, float sfx, float expected)
    {
        var mixer = Mixer(out var musicGroup, out var sfxGroup);
        mixer.SetFloat("MasterVolume", master);
        mixer.SetFloat("MusicVolume", music);
        mixer.SetFloat("MasterSFXVolume", sfx);
        var group = route switch { "Music" => musicGroup, "SFX" => sfxGroup, _ => null };
        Source(Constant(0.8f, 1f), group: group).Play();
        // Three decimals are compared, so the 0.00008 left by -80 dB counts as silence.
        Assert.Equal(expected, Level(), 3);
    }

    [Fact]
    public void MixerParametersReadClearAndFindGroups()
    {
        var mixer = Mixer(out var music, out var sfx);
        music.volume = -3f;
        mixer.ExposeVolume("MusicVolume", music);       // exposing takes the current value as the default
        Assert.True(mixer.SetFloat("MusicVolume", -40f));
        Assert.True(mixer.GetFloat("MusicVolume", out float v));
        Assert.Equal(-40f, v);
        // Clearing puts back the default of -3 taken when the name was exposed again, not the -40
        // set since.
        Assert.True(mixer.ClearFloat("MusicVolume"));
        Assert.Equal(-3f, music.volume);
        // An unknown name is reported by the return value, without an exception.
        Assert.False(mixer.SetFloat("Nope", 1f));
        Assert.False(mixer.GetFloat("Nope", out _));
        // The search ignores case: "sfx" finds the group called "SFX".
        Assert.Equal(new[] { sfx }, mixer.FindMatchingGroups("sfx"));
        Assert.Equal("Master/SFX", sfx.path);
        Assert.Empty(mixer.FindMatchingGroups("Voices"));
    }

    [Fact]
    public void StartsAndStopsRampInsteadOfClicking()
    {
        var s = Source(Constant(1f, 1f));
        s.Play();
        var start = Mix(20);
        Assert.Equal(0.25f, start[0], 3);                 // a 4 ms ramp at 1 kHz: four frames
        // Index 6 is the left sample of frame 3, the fourth and last of the ramp.
        Assert.Equal(1f, start[6], 3);
        s.Stop();
        // The flag drops at once, although the fade-out is still to be mixed.
        Assert.False(s.isPlaying);
        var stop = Mix(20);
        Assert.Equal(0.75f, stop[0], 3);
        // Four frames of 0.25 each bring the level to zero by frame 3, so frame 4 is exactly
        // silent.
        Assert.Equal(0f, stop[8]);
        // Compares left samples of neighbouring frames; no step may exceed a quarter of full
        // scale, plus a little for rounding.
        for (int i = 2; i < stop.Length; i += 2) Assert.True(MathF.Abs(stop[i] - stop[i - 2]) <= 0.2501f);
    }

    [Fact]
    public void PauseHoldsPlaybackAndListenerPauseSparesMenus()
    {
        var game = Source(Constant(0.5f, 10f));
        var menu = Source(Constant(0.25f, 10f));
        menu.ignoreListenerPause = true;
        game.Play();
        menu.Play();
        Mix(100);
        // The position is read before the pause, since the fade still uses up to four frames of
        // the clip.
        int at = game.timeSamples;

        AudioListener.pause = true;
        Assert.Equal(0.25f, Level(), 3);                  // only the menu sound
        // A listener pause leaves isPlaying true, unlike Pause() on the source below, which clears
        // it.
        Assert.True(game.isPlaying);
        Assert.InRange(game.timeSamples, at, at + 4);     // it stopped after its fade
        AudioListener.pause = false;
        // Both sounds again: 0.5 + 0.25.
        Assert.Equal(0.75f, Level(), 3);

        game.Pause();
        Assert.False(game.isPlaying);
        int held = game.timeSamples;
        Assert.Equal(0.25f, Level(), 3);
        Assert.InRange(game.timeSamples, held, held + 4);
        game.UnPause();
        Assert.True(game.isPlaying);
        Assert.Equal(0.75f, Level(), 3);
    }

    [Fact]
    public void OneShotsOverlapAndDelayedPlayStartsOnTime()
    {
        var s = Source(Constant(0.5f, 10f));
        s.Play();
        Mix(20);
        s.PlayOneShot(Constant(1f, 0.1f), 0.2f);
        // The one-shot adds 1 * 0.2 to the clip's 0.5. It lasts 100 frames and each Level call
        // mixes 60, so the first call reads inside it and the second, ending at frame 120, reads
        // after it.
        Assert.Equal(0.7f, Level(), 3);
        Assert.Equal(0.5f, Level(), 3);                   // the one-shot ran out; the clip plays on
        Assert.True(s.isPlaying);

        var late = Source(Constant(1f, 1f), loop: false);
        s.Stop();
        // Lets the fade of the stopped source drain, so that the next buffer holds the delayed
        // sound alone.
        Mix(20);
        late.PlayDelayed(0.03f);
        // A source waiting for its delay already counts as playing.
        Assert.True(late.isPlaying);
        var buf = Mix(40);
        // A delay of 30 frames leaves frame 29 silent; frame 30 is the first of the ramp, and the
        // 10 frames left of the 40 give the position checked last.
        Assert.Equal(0f, buf[29 * 2]);
        Assert.Equal(0.25f, buf[30 * 2], 3);
        Assert.Equal(10, late.timeSamples);
    }

    [Fact]
    public void ClipsAreResampledToTheOutputRate()
    {
        // A 441 Hz sine stored at 22.05 kHz, mixed at 44.1 kHz for one second.
        var data = new float[22050];
        // One cycle takes 50 stored samples, so the clip holds 441 whole cycles.
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(2f * MathF.PI * 441f * i / 22050f);
        var s = Source(new AudioClip("sine", data, 1, 22050), loop: false);
        s.Play();
        var out1 = new float[44100 * 2];
        AudioSystem.current.Mix(out1, 44100);
        int crossings = 0;
        // Counts left samples rising from below zero. The first cycle starts at zero with nothing
        // negative before it, so about 440 rises are expected.
        for (int i = 2; i < out1.Length; i += 2) if (out1[i - 2] < 0f && out1[i] >= 0f) crossings++;
        Assert.InRange(crossings, 439, 441);
        Assert.False(s.isPlaying);                        // one second of output used up the clip
    }

    [Fact]
    public void LayersRestartedTogetherStayInStep()
    {
        var a = Source(Constant(0.1f, 2f));
        var b = Source(Constant(0.1f, 2f));
        a.Play();
        // Starts the two layers 300 frames apart, so they can agree later only if setting
        // timeSamples really moves both.
        Mix(300);
        b.Play();
        Mix(123);
        a.timeSamples = 0;
        b.timeSamples = 0;
        Mix(777);
        Assert.Equal(a.timeSamples, b.timeSamples);
        b.time = 1.5f;
        // Seconds convert at the clip's rate: 1.5 * 1000.
        Assert.Equal(1500, b.timeSamples);
    }

    [Fact]
    public void WithoutADeviceStepsAdvanceTheClock()
    {
        // Nothing has been mixed yet, so the steps drive the sound.
        Assert.False(AudioSystem.current.clockedByMixer);
        var s = Source(Constant(0f, 1f, rate: 48000), loop: false);
        s.PlayDelayed(0.5f);
        // Thirty steps of 1/60 s use up the delay exactly, leaving the clip at its start.
        m_Host.Steps(30);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time, 3);
        Time.timeScale = 0f;                              // the time scale does not slow sound
        m_Host.Steps(30);
        Assert.Equal(0.5f, s.time, 2);
        AudioListener.pause = true;                       // a pause does
        m_Host.Steps(30);
        Assert.Equal(0.5f, s.time, 2);
        AudioListener.pause = false;
        // The clip stands at 0.5 s of 1 s: 29 steps bring it to 0.983 s, still playing, and two
        // more pass the end.
        m_Host.Steps(29);
        Assert.True(s.isPlaying);
        m_Host.Steps(2);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void DisablingStopsAndResetForgetsSources()
    {
        var s = Source(Constant(1f, 1f));
        s.Play();
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, AudioSystem.current.sourceCount);
        s.gameObject.SetActive(true);
        // Activating the object again registers its source again.
        Assert.Equal(1, AudioSystem.current.sourceCount);
        Mix(10);
        Assert.True(AudioSystem.current.clockedByMixer);
        _ = new HeadlessHost();
        Assert.Equal(0, AudioSystem.current.sourceCount);
        Assert.False(AudioSystem.current.clockedByMixer);
    }

    [Fact]
    public void WavFilesRoundTrip()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var data = new float[2 * 500];
            // The right channel is inverted and halved, so swapped channels would not compare
            // equal.
            for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 1f : -0.5f);
            data[0] = 2f;                                  // out of range: clamped
            var path = Path.Combine(dir.FullName, "tone.wav");
            WavFile.Write(path, new AudioClip("tone", data, 2, 22050));
            var back = WavFile.Read(path);
            Assert.Equal((2, 22050, 500), (back.channels, back.frequency, back.samples));
            Assert.Equal(1f, back.data[0], 4);
            for (int i = 1; i < data.Length; i++) Assert.Equal(data[i], back.data[i], 1f / 16000f);

            // The RIFF and WAVE tags are present but no usable chunk follows, which must be
            // reported as invalid data.
            File.WriteAllBytes(path, "RIFF0000WAVEjunk"u8.ToArray());
            Assert.Throws<InvalidDataException>(() => WavFile.Read(path));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void SynthNotesEnvelopesAndSeamlessLoops()
    {
        // Notes use MIDI numbering: A4 is 69 at 440 Hz, a sharp adds one, a flat takes one off,
        // and twelve notes up double the frequency.
        Assert.Equal(69, Synth.Note("A4"));
        Assert.Equal(61, Synth.Note("C#4"));
        Assert.Equal(70, Synth.Note("Bb4"));
        Assert.Equal(440f, Synth.NoteFrequency(69), 3);
        Assert.Equal(880f, Synth.NoteFrequency(Synth.Note("A5")), 2);

        // Attack 0.1 s, decay 0.1 s, sustain level 0.5, release 0.2 s, for a note held 1 s. At
        // 0.15 s the decay is halfway from 1 to 0.5, giving 0.75; at 1.1 s the release is half
        // done, giving 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 3);
        Assert.Equal(0.75f, env.Level(0.15f, 1f), 3);
        Assert.Equal(0.5f, env.Level(0.5f, 1f), 3);
        Assert.Equal(0.25f, env.Level(1.1f, 1f), 3);
        Assert.Equal(0f, env.Level(1.3f, 1f));

        // A note that rings past the end of a loop comes back in at its start.
        var loop = Synth.Buffer(1f, 1, 1000);
        // From 0.9 s for 0.3 s the note covers samples 900 to 999 and then 0 to 199, so 100 lies
        // inside it and 500 outside.
        Synth.AddNote(loop, 1, 1000, 0.9f, 0.3f, 50f, Waveform.Sine, 1f, new Envelope(0f, 0f, 1f, 0f), wrap: true);
        Assert.NotEqual(0f, loop[100]);
        Assert.Equal(0f, loop[500]);

        // A noise bed cut and cross-faded joins its end to its start without a jump.
        var bed = Synth.Buffer(1f, 1, 1000);
        Synth.AddNote(bed, 1, 1000, 0f, 1f, 1f, Waveform.Noise, 1f, new Envelope(0f, 0f, 1f, 0f), seed: 7);
        Synth.LowPass(bed, 1, 1000, 30f, loop: true);
        // The 0.1 s cross-fade uses up 100 of the 1000 samples.
        var seamless = Synth.MakeSeamless(bed, 1, 1000, 0.1f);
        Assert.Equal(900, seamless.Length);
        // The step from last sample to first must be no larger than the largest step found inside
        // the bed.
        float jump = MathF.Abs(seamless[0] - seamless[^1]);
        float typical = 0f;
        for (int i = 1; i < seamless.Length; i++) typical = MathF.Max(typical, MathF.Abs(seamless[i] - seamless[i - 1]));
        Assert.True(jump <= typical, $"seam {jump} vs largest step {typical}");
    }
}
