using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sprinter.Engine.Audio;
using Sprinter.Engine.Platform;

namespace Sprinter.Desktop.Audio;

/// <summary>
/// Plays the game's mix through the sound device: a 44.1 kHz stereo float stream that the device's
/// thread pulls from an <see cref="AudioRing"/> the main thread fills once per display frame.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int k_SampleRate = 44100;

    // The device calls back into a static method, so the one open stream's ring lives here.
    static AudioRing? s_Ring;

    readonly AudioRing m_Ring;
    AudioStream m_Stream;
    long m_LastAsk;
    bool m_Open;

    RaylibAudioBackend(AudioStream stream, AudioRing ring)
    {
        m_Stream = stream;
        m_Ring = ring;
        m_Open = true;
    }

    public int sampleRate => k_SampleRate;
    public long underrunFrames => m_Ring.underrunFrames;

    /// <summary>Opens the device, or says in one log line that the game runs silent.</summary>
    public static IAudioBackend Open()
    {
        // The device layer logs its own failure in several lines; ours is the one that counts.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaQuiet.Begin();
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        AlsaQuiet.End();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            Log.Info("No audio device could be opened; the game runs silent.");
            return new SilentAudioBackend();
        }
        var ring = new AudioRing(k_SampleRate);
        s_Ring = ring;
        var stream = Raylib.LoadAudioStream(k_SampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &OnDeviceWants);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioBackend(stream, ring);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnDeviceWants(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var ring = s_Ring;
        if (ring is null) output.Clear();
        else ring.Read(output);
    }

    public int FramesWanted()
    {
        if (!m_Open) return 0;
        long now = Stopwatch.GetTimestamp();
        double dt = m_LastAsk == 0 ? 1.0 / 60.0 : Stopwatch.GetElapsedTime(m_LastAsk, now).TotalSeconds;
        m_LastAsk = now;
        return m_Ring.FramesWanted(dt);
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (m_Open) m_Ring.Write(interleavedStereo);
    }

    public void Dispose()
    {
        if (!m_Open) return;
        m_Open = false;
        Raylib.StopAudioStream(m_Stream);
        Raylib.UnloadAudioStream(m_Stream);
        s_Ring = null;
        Raylib.CloseAudioDevice();
    }
}
