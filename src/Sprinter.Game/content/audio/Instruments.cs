/*
 * Synthesises instruments by adding samples into a Pcm, one loop per voice. Small helpers supply
 * pitch, filter coefficients, decay factors, corrected waveforms and fades, and the note methods
 * combine them with SineTable, Noise and NoteEnvelope. Oscillator phases count in cycles from 0 to
 * 1, step by frequency over sample rate and wrap by subtraction. Running state is local to a call,
 * so notes meet only where they add to the same Pcm. Band renders at position 0 and gain 1 and
 * reuses the result, while InterfaceSounds calls some instruments directly at their real positions
 * and gains.
 */
using System.Runtime.CompilerServices;

namespace Sprinter.Content;

/// <summary>
/// The band: drums from noise and swept sines, a bass, pads, plucks, a lead and bells. Each note is
/// rendered on its own from silence back to silence (its filters start at rest and its envelope
/// ends at zero), so notes can be added anywhere, also across a loop's end. Decays are stepped by a
/// per-sample factor rather than computed, which keeps building all the music well under a second.
/// </summary>
internal static class Instruments
{
    const float k_TwoPi = MathF.PI * 2f;
    const float k_Sr = Pcm.k_SampleRate;

    /// <summary>
    /// Equal temperament around MIDI 69 = 440 Hz: twelve steps double the frequency, so 81 gives
    /// 880 Hz.
    /// </summary>
    public static float Hz(double midi) => (float)(440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0));

    /// <summary>One-pole low-pass coefficient for a fixed cut-off in hertz.</summary>
    static float Lp(float hz) => 1f - MathF.Exp(-k_TwoPi * Math.Min(hz, k_Sr * 0.45f) / k_Sr);

    /// <summary>A cheaper coefficient for a cut-off that moves every sample.</summary>
    static float LpFast(float hz)
    {
        // The result stays below 1 for any non-negative cut-off, so the filter cannot overshoot
        // its input, and no exponential is needed per sample.
        float w = k_TwoPi * hz / k_Sr;
        return w / (1f + w);
    }

    /// <summary>Per-sample factor of an exponential decay with time constant <paramref name="seconds"/>.</summary>
    static float Keep(float seconds) => MathF.Exp(-1f / (seconds * k_Sr));

    /// <summary>A gentle saturation, like tanh for small values, without its cost.</summary>
    static float SoftClip(float x)
    {
        // The clamp sits where the curve reaches full scale: at 3 it gives 3 * 36 / 108 = 1.
        // Beyond that the formula would keep growing instead of levelling off.
        x = Math.Clamp(x, -3f, 3f);
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>
    /// Truncates just as Band.S does, so the lengths computed here match the buffers Band
    /// allocates.
    /// </summary>
    static int Samples(double seconds) => (int)(seconds * k_Sr);

    /// <summary>Band-limited step correction, so saws and pulses do not alias into hiss.</summary>
    static float Blep(float t, float dt)
    {
        // Only the samples within one step of the wrap are changed. The value runs to +1 just
        // before the wrap and starts at -1 just after it, so a saw passes through 0 there instead
        // of jumping from 1 to -1. The argument dt must be the step by which the phase really
        // advances.
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    static float Saw(float phase, float dt) => 2f * phase - 1f - Blep(phase, dt);

    static float Pulse(float phase, float dt, float duty)
    {
        // The rising edge at phase 0 adds the correction and the falling edge at duty subtracts
        // it. The second lookup needs the phase measured from duty and wrapped back into 0 to 1:
        // phase 0.1 with duty 0.35 becomes 0.75.
        float v = phase < duty ? 1f : -1f;
        v += Blep(phase, dt);
        float shifted = phase - duty;
        if (shifted < 0f) shifted += 1f;
        return v - Blep(shifted, dt);
    }

    /// <summary>A fade over the last samples of a note, so even a long decay lands exactly on zero.</summary>
    static float Tail(int i, int n, int fade) => i < n - fade ? 1f : (n - i) / (float)fade;

    /// <summary>
    /// AggressiveOptimization has the method fully optimised on its first call, which matters for
    /// long loops that are entered only a few times.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(Pcm dst, int start, float gain)
    {
        int n = Samples(0.42), fade = Samples(0.05);
        float phase = 0f, sweep = 1f, body = 1f, click = 0.25f;
        float kSweep = Keep(0.028f), kBody = Keep(0.16f), kClick = Keep(0.0025f);
        int attack = Samples(0.0015);
        // The seed depends on the start alone, so the same position gives the same noise. The
        // added constant keeps the seed from being zero at start 0, where Band renders.
        var noise = new Noise((uint)start * 2654435761u + 1u);
        for (int i = 0; i < n; i++)
        {
            // The pitch drops from 164 Hz towards 44 Hz as sweep decays, which gives the thump.
            // The phase is accumulated, so the changing pitch causes no jumps in the wave.
            phase += (44f + 120f * sweep) / k_Sr;
            if (phase >= 1f) phase -= 1f;
            // Driving the sine to 1.6 before the soft clip flattens its peaks to about 0.95,
            // adding harmonics to the low tone.
            float tone = SoftClip(SineTable.Sin(phase) * 1.6f) * 0.85f;
            float edge = (i < attack ? i / (float)attack : 1f) * Tail(i, n, fade);
            dst.Add(start + i, gain * edge * (tone * body + noise.Next() * click));
            sweep *= kSweep; body *= kBody; click *= kClick;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(Pcm dst, int start, float gain)
    {
        int n = Samples(0.28), fade = Samples(0.03);
        var noise = new Noise((uint)start * 747796405u + 7u);
        float low = 0f, phase = 0f, a = Lp(1800f);
        float rattle = 0.75f, tone = 0.6f, drop = 1f;
        float kRattle = Keep(0.075f), kTone = Keep(0.045f), kDrop = Keep(0.01f);
        for (int i = 0; i < n; i++)
        {
            float x = noise.Next();
            low += a * (x - low);
            phase += (180f + 60f * drop) / k_Sr;
            if (phase >= 1f) phase -= 1f;
            // Subtracting the low-passed noise leaves the part above about 1800 Hz for the rattle.
            // The drum tone under it falls from 240 to 180 Hz and dies sooner than the rattle.
            float v = (x - low) * rattle + SineTable.Sin(phase) * tone;
            float edge = Math.Min(1f, i / 44f) * Tail(i, n, fade);
            dst.Add(start + i, gain * v * edge);
            rattle *= kRattle; tone *= kTone; drop *= kDrop;
        }
    }

    /// <summary>A hand clap: three quick bursts of band-passed noise, then a short tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Clap(Pcm dst, int start, float gain)
    {
        int n = Samples(0.22), fade = Samples(0.03), burstLen = Samples(0.01), bursts = 3 * burstLen;
        var noise = new Noise((uint)start * 2246822519u + 3u);
        float l1 = 0f, l2 = 0f, a1 = Lp(900f), a2 = Lp(3200f);
        float burst = 1f, tail = 1f, kBurst = Keep(0.003f), kTail = Keep(0.06f);
        for (int i = 0; i < n; i++)
        {
            float x = noise.Next();
            l1 += a1 * (x - l1);
            l2 += a2 * (x - l2);
            // Restarts the level at 0, 10 and 20 ms. With a 3 ms time constant each burst has
            // dropped to about 4 percent before the next, so the three are heard apart.
            if (i < bursts && i % burstLen == 0) burst = 1f;
            float amp = i < bursts ? burst : tail;
            // The tail level stays at 1 until the bursts are over, so it starts at full strength
            // at 30 ms.
            if (i < bursts) burst *= kBurst; else tail *= kTail;
            float edge = Math.Min(1f, i / 35f) * Tail(i, n, fade);
            // The difference of the two low-passes keeps roughly the band from 900 to 3200 Hz; the
            // factor 2.2 makes up for the level lost in filtering.
            dst.Add(start + i, gain * (l2 - l1) * amp * edge * 2.2f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(Pcm dst, int start, float gain, bool open)
    {
        int n = Samples(open ? 0.4 : 0.09), fade = Samples(open ? 0.05 : 0.02);
        var noise = new Noise((uint)start * 3266489917u + 11u);
        float l1 = 0f, l2 = 0f, a = Lp(6500f);
        float amp = 1f, k = Keep(open ? 0.09f : 0.018f);
        for (int i = 0; i < n; i++)
        {
            float x = noise.Next();
            l1 += a * (x - l1);
            float h1 = x - l1;
            // A second high-pass works on the output of the first, which removes the lows more
            // steeply than the single pass in Shaker and Crash.
            l2 += a * (h1 - l2);
            float edge = Math.Min(1f, i / 22f) * Tail(i, n, fade);
            dst.Add(start + i, gain * (h1 - l2) * amp * edge);
            amp *= k;
        }
    }

    /// <summary>A soft shaker: noise that swells for a few milliseconds and dies away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shaker(Pcm dst, int start, float gain)
    {
        int n = Samples(0.08), fade = Samples(0.02), swell = Samples(0.012);
        var noise = new Noise((uint)start * 374761393u + 5u);
        float l1 = 0f, a = Lp(5000f), amp = 1f, k = Keep(0.025f);
        for (int i = 0; i < n; i++)
        {
            float x = noise.Next();
            l1 += a * (x - l1);
            // The swell and the decay run at the same time, so the level peaks around the end of
            // the 12 ms ramp rather than at the strike.
            float edge = (i < swell ? i / (float)swell : 1f) * Tail(i, n, fade);
            dst.Add(start + i, gain * (x - l1) * amp * edge);
            amp *= k;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Crash(Pcm dst, int start, float gain)
    {
        int n = Samples(2.0), fade = Samples(0.3);
        var noise = new Noise((uint)start * 668265263u + 13u);
        float l1 = 0f, a = Lp(4500f), amp = 1f, k = Keep(0.55f);
        for (int i = 0; i < n; i++)
        {
            float x = noise.Next();
            l1 += a * (x - l1);
            // Ramps in over 88 samples to avoid a click, and fades out over the last 0.3 s, where
            // the slow decay is still audible.
            float edge = Math.Min(1f, i / 88f) * Tail(i, n, fade);
            dst.Add(start + i, gain * (x - l1) * amp * edge);
            amp *= k;
        }
    }

    /// <summary>A round, punchy bass: saw and square under a closing filter, with a sine underneath.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(Pcm dst, int start, int gate, double midi, float gain)
    {
        float f = Hz(midi), dt = f / k_Sr;
        // The 0.03 s added here must equal the last argument of the envelope below and the extra
        // length in Band.Bass, or the release is cut short.
        int n = gate + Samples(0.03);
        float phase = 0f, l1 = 0f, l2 = 0f, open = 1f, kOpen = Keep(0.06f);
        var env = new NoteEnvelope(gate, 0.003f, 0.12f, 0.65f, 0.03f);
        for (int i = 0; i < n; i++)
        {
            float raw = 0.6f * Saw(phase, dt) + 0.4f * Pulse(phase, dt, 0.5f);
            // The cut-off closes from 1760 Hz towards 260 Hz. Two passes with the same coefficient
            // give a steeper slope than one.
            float a = LpFast(260f + 1500f * open);
            l1 += a * (raw - l1);
            l2 += a * (l1 - l2);
            // The sine is added after the filter, so the fundamental keeps its strength as the
            // filter closes.
            float sub = SineTable.Sin(phase) * 0.7f;
            dst.Add(start + i, gain * env.Next() * (l2 + sub));
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            open *= kOpen;
        }
    }

    /// <summary>A warm held chord: two slightly detuned saws per note through a gentle filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(Pcm dst, int start, int gate, ReadOnlySpan<int> notes, float gain, float cutoff = 1600f)
    {
        int n = gate + Samples(0.25);
        float a = Lp(cutoff);
        // Voices are added without dividing by their number, so a chord with more notes is louder;
        // an empty span writes nothing.
        for (int v = 0; v < notes.Length; v++)
        {
            float f = Hz(notes[v]);
            float dt1 = f * 1.004f / k_Sr, dt2 = f * 0.996f / k_Sr;
            // Spreads the starting phases so that the voices do not all begin with their jumps
            // aligned: voice 1 starts at 0.37 and 0.61, voice 2 at 0.74 and 0.22.
            float p1 = (v * 0.37f) % 1f, p2 = (v * 0.61f) % 1f;
            float l1 = 0f, l2 = 0f;
            // The envelope advances with each Next call, so every voice needs a fresh one.
            var env = new NoteEnvelope(gate, 0.06f, 0.4f, 0.8f, 0.25f);
            for (int i = 0; i < n; i++)
            {
                float raw = Saw(p1, dt1) + Saw(p2, dt2);
                l1 += a * (raw - l1);
                l2 += a * (l1 - l2);
                dst.Add(start + i, gain * 0.5f * env.Next() * l2);
                p1 += dt1; if (p1 >= 1f) p1 -= 1f;
                p2 += dt2; if (p2 >= 1f) p2 -= 1f;
            }
        }
    }

    /// <summary>A short plucked note for arpeggios.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(Pcm dst, int start, double midi, float gain)
    {
        float f = Hz(midi), dt = f / k_Sr;
        int n = Samples(0.32), fade = Samples(0.05);
        float phase = 0f, l1 = 0f, l2 = 0f, open = 1f, amp = 1f;
        float kOpen = Keep(0.05f), kAmp = Keep(0.11f);
        for (int i = 0; i < n; i++)
        {
            // The filter closes from 4500 Hz towards 500 Hz with a shorter time constant than the
            // level, so the note dulls before it fades.
            float a = LpFast(500f + 4000f * open);
            l1 += a * (Pulse(phase, dt, 0.35f) - l1);
            l2 += a * (l1 - l2);
            float edge = Math.Min(1f, i / 88f) * Tail(i, n, fade);
            dst.Add(start + i, gain * amp * edge * l2);
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            open *= kOpen; amp *= kAmp;
        }
    }

    /// <summary>The singing lead: a narrow pulse and a saw with a late vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Lead(Pcm dst, int start, int gate, double midi, float gain)
    {
        float f0 = Hz(midi);
        int n = gate + Samples(0.08), vibratoStart = Samples(0.18), vibratoRamp = Samples(0.2);
        float phase = 0f, phase2 = 0f, l1 = 0f, l2 = 0f, a = Lp(3800f);
        float vib = 0f, vibDt = 5.5f / k_Sr;
        var env = new NoteEnvelope(gate, 0.008f, 0.15f, 0.75f, 0.08f);
        for (int i = 0; i < n; i++)
        {
            // Zero for the first 0.18 s, then rising to 1.2 percent of the pitch at 0.38 s, so
            // short notes stay steady.
            float depth = Math.Clamp((i - vibratoStart) / (float)vibratoRamp, 0f, 1f) * 0.012f;
            float dt = f0 * (1f + depth * SineTable.Sin(vib)) / k_Sr;
            // The saw runs 0.3 percent sharp of the pulse, which makes the two beat slowly. Its
            // correction gets the same scaled step that advances phase2 below.
            float raw = 0.55f * Pulse(phase, dt, 0.28f) + 0.45f * Saw(phase2, dt * 1.003f);
            l1 += a * (raw - l1);
            l2 += a * (l1 - l2);
            dst.Add(start + i, gain * env.Next() * l2);
            phase += dt; if (phase >= 1f) phase -= 1f;
            phase2 += dt * 1.003f; if (phase2 >= 1f) phase2 -= 1f;
            vib += vibDt; if (vib >= 1f) vib -= 1f;
        }
    }

    /// <summary>A bell made by frequency modulation; bright at the strike, mellow as it rings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(Pcm dst, int start, double midi, float gain, float ring = 0.7f)
    {
        float f = Hz(midi);
        // At 3.2 time constants the level is down to about 4 percent, and the fade takes it from
        // there. Band.Bell uses the same product for its buffer.
        int n = Samples(ring * 3.2f), fade = Samples(0.1);
        float pc = 0f, pm = 0f, po = 0f, dc = f / k_Sr, dm = f * 3.5f / k_Sr, dOct = f * 2f / k_Sr;
        float index = 2.2f, octave = 0.25f, amp = 1f;
        float kIndex = Keep(0.25f), kOctave = Keep(0.3f), kAmp = Keep(ring);
        for (int i = 0; i < n; i++)
        {
            // Dividing by two pi turns the modulation index from radians into cycles. The index
            // starts at 2.2, so the phase passed in can lie from about -0.35 to 1.35, and the sine
            // lookup has to accept values outside 0 to 1. The modulator runs at 3.5 times the
            // pitch, so its overtones are not whole multiples.
            float carrier = SineTable.Sin(pc + index * (1f / k_TwoPi) * SineTable.Sin(pm));
            float v = carrier + SineTable.Sin(po) * octave;
            float edge = Math.Min(1f, i / 88f) * Tail(i, n, fade);
            dst.Add(start + i, gain * amp * edge * v);
            pc += dc; if (pc >= 1f) pc -= 1f;
            pm += dm; if (pm >= 1f) pm -= 1f;
            po += dOct; if (po >= 1f) po -= 1f;
            index *= kIndex; octave *= kOctave; amp *= kAmp;
        }
    }

    /// <summary>A soft electric piano: a gently modulated sine with a short metallic tine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Keys(Pcm dst, int start, int gate, double midi, float gain)
    {
        float f = Hz(midi);
        int n = gate + Samples(0.3);
        float pc = 0f, pt = 0f, dc = f / k_Sr, dtine = f * 7f / k_Sr;
        float index = 1f, tine = 0.12f, amp = 1f;
        float kIndex = Keep(0.35f), kTine = Keep(0.03f), kAmp = Keep(1.4f);
        int attack = Samples(0.003);
        for (int i = 0; i < n; i++)
        {
            float s = SineTable.Sin(pc);
            // The sine modulates a copy of itself at the same frequency, so the overtones stay
            // harmonic. The index falls from 1.3 towards 0.3, which leaves a little colour in long
            // notes; the tine at seven times the pitch is gone after a few hundredths of a second.
            float v = SineTable.Sin(pc + (0.3f + index) * (1f / k_TwoPi) * s) + SineTable.Sin(pt) * tine;
            // Full level up to the gate, then a straight line to zero over the 0.3 s that n adds.
            // The slow decay in amp continues underneath.
            float edge = (i < attack ? i / (float)attack : 1f) * (i < gate ? 1f : 1f - (i - gate) / (float)(n - gate));
            dst.Add(start + i, gain * amp * edge * v);
            pc += dc; if (pc >= 1f) pc -= 1f;
            pt += dtine; if (pt >= 1f) pt -= 1f;
            index *= kIndex; tine *= kTine; amp *= kAmp;
        }
    }

    /// <summary>A plain tone with soft edges: the beeps and pings of the interface sounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(Pcm dst, int start, int gate, float hz, float gain, float brightness, float decay)
    {
        // Decay is a time constant in seconds and runs from the start, not from the gate. The
        // click sound, with gate 0.012 and decay 0.006, is already down to about 14 percent when
        // its release begins.
        int n = gate + Samples(0.02), attack = Samples(0.003);
        float phase = 0f, dt = hz / k_Sr, amp = 1f, k = Keep(decay);
        for (int i = 0; i < n; i++)
        {
            // The square is added on top of the sine, so raising brightness also raises the peak
            // level.
            float s = SineTable.Sin(phase) + brightness * Pulse(phase, dt, 0.5f);
            float edge = (i < attack ? i / (float)attack : 1f) * (i < gate ? 1f : 1f - (i - gate) / (float)(n - gate));
            dst.Add(start + i, gain * amp * edge * s);
            phase += dt; if (phase >= 1f) phase -= 1f;
            amp *= k;
        }
    }

    /// <summary>A rising pulse sweep from <paramref name="fromHz"/> to <paramref name="toHz"/> with a quick warble.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sweep(Pcm dst, int start, int gate, float fromHz, float toHz, float gain)
    {
        int n = gate + Samples(0.03), attack = Samples(0.004);
        float phase = 0f, l1 = 0f, a = Lp(5000f), warble = 0f;
        // The factor that, applied gate times, takes fromHz to toHz, so equal times cover equal
        // intervals: 260 to 1040 Hz passes 520 halfway. It needs a positive gate and positive
        // frequencies.
        float rise = MathF.Pow(toHz / fromHz, 1f / gate), f = fromHz;
        for (int i = 0; i < n; i++)
        {
            float dt = f * (1f + 0.02f * SineTable.Sin(warble)) / k_Sr;
            l1 += a * (Pulse(phase, dt, 0.4f) - l1);
            float edge = (i < attack ? i / (float)attack : 1f) * (i < gate ? 1f : 1f - (i - gate) / (float)(n - gate));
            dst.Add(start + i, gain * edge * l1);
            phase += dt; if (phase >= 1f) phase -= 1f;
            warble += 18f / k_Sr; if (warble >= 1f) warble -= 1f;
            // Stops at the gate, so the release holds the final pitch instead of climbing past
            // toHz.
            if (i < gate) f *= rise;
        }
    }
}
