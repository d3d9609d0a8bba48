using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Sprinter.Core;
using Sprinter.Desktop.Hosting;
using Sprinter.Desktop.Rendering;
using Sprinter.Engine.Hosting;
using Sprinter.Engine.Rendering;

namespace Sprinter.Bench;

/// <summary>
/// The real game in its 1280×720 window, uncapped: a run played by the autopilot with a fixed seed in
/// every theme and in a chase, one step per frame. Per frame: frame time, our CPU time (steps,
/// gathering the frame, submitting it, presenting), draw calls, triangles, shader and texture
/// changes. The same frames' draw calls are then replayed through bare Raylib with the same shader
/// (the floor), and an empty frame (clear and present) shows what the machine cannot go below.
/// Also times a cold start of the game to its title, and keeps a picture of each case's last frame
/// (the same every time: fixed seed, one step a frame) to compare looks before and after a change.
/// Run it under a display (xvfb-run here).
/// </summary>
public sealed class WindowBench : IBench
{
    public string name => "window";

    const int k_WarmUp = 240, k_Frames = 300;
    static readonly string s_Pictures = Path.Combine(Path.GetTempPath(), "sprinter-bench-window-pictures");
    static readonly string[] s_Cases = { "Blue", "Sunset Coast", "Snow Peaks", "Neon Night", "Escape Mode", "Catch Mode" };

    /// <summary>Times the renderer's part of <see cref="GameHost.Render"/> and counts its bytes, so gathering can be told apart.</summary>
    sealed class TimedRenderer : IRenderer
    {
        readonly RaylibRenderer m_Inner;
        readonly StepAllocations m_Bytes = new();
        public double lastMs;
        public long lastBytes;
        public TimedRenderer(RaylibRenderer inner) => m_Inner = inner;
        public System.Numerics.Vector2 Measure(string text, float fontSize) => m_Inner.Measure(text, fontSize);
        public System.Numerics.Vector2 Measure(string text, float fontSize, bool bold) => m_Inner.Measure(text, fontSize, bold);
        public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => m_Inner.Measure(text, fontSize, bold);
        public void Render(RenderFrame frame)
        {
            m_Bytes.Begin();
            long t = Stopwatch.GetTimestamp();
            m_Inner.Render(frame);
            lastMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            lastBytes = m_Bytes.End();
        }
    }

    public void Run(TextWriter output)
    {
        var problem = DesktopWindow.Open();
        if (problem is not null)
        {
            // Every bench runs where there is no display too; this one then has nothing to measure.
            output.WriteLine($"  skipped, no window: {problem}");
            return;
        }
        Raylib.SetTargetFPS(0);
        // With our window open the display is never left without a client, so it does not reset
        // under the starting game.
        var coldMs = ColdStart();
        var lines = new List<string>();
        using (var renderer = new RaylibRenderer())
        {
            // Made once, ahead: so large a block made as a case's measuring began would start a
            // collection that ends in the measured frames.
            var recording = renderer.NewRecording(k_Frames);
            double emptyP99 = Empty(output);
            foreach (var theme in s_Cases) lines.Add(Case(output, renderer, recording, theme, emptyP99));
        }
        Raylib.CloseWindow();
        output.WriteLine(coldMs is double ms ? $"  cold start to the title: {ms:F0} ms" : "  cold start to the title: not measured (the game did not report its first frame)");
        output.WriteLine($"  last frame of each case in {s_Pictures}");
        foreach (var line in lines) output.WriteLine(line);
    }

    static double Empty(TextWriter output)
    {
        var times = new double[k_Frames];
        for (int i = 0; i < k_WarmUp + k_Frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            if (i >= k_WarmUp) times[i - k_WarmUp] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(times);
        output.WriteLine(Inv($"  empty frame         p50 {P(times, 0.5):F2}  p99 {P(times, 0.99):F2}  max {times[^1]:F2} ms"));
        return P(times, 0.99);
    }

    static string Case(TextWriter output, RaylibRenderer renderer, DrawRecording recording, string theme, double emptyP99)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-bench-window");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var timed = new TimedRenderer(renderer);
        var host = new GameHost(new ScriptedInput(), timed, null);
        GameBoot.Start(new GameOptions { dataDir = dir, preview = "run", previewTheme = theme, seed = 42 }, openFiles: false);

        var frame = new double[k_Frames];
        var steps = new double[k_Frames];
        var gather = new double[k_Frames];
        var submit = new double[k_Frames];
        var present = new double[k_Frames];
        var bytes = new FrameBytes(k_Frames);
        // The runtime's type-check cache growing is counted apart, as in the step benches; the
        // measured frames have a meter of their own.
        var meter = new StepAllocations();
        long calls = 0, tris = 0, shaders = 0, textures = 0;
        int collections = GC.CollectionCount(0);
        // One frame more than measured, for the picture.
        for (int i = 0; i <= k_WarmUp + k_Frames; i++)
        {
            int m = i - k_WarmUp;
            if (m == 0) { renderer.StartRecording(recording); collections = GC.CollectionCount(0); meter = new StepAllocations(); }
            if (m == k_Frames) { collections = GC.CollectionCount(0) - collections; renderer.StopRecording(); }
            meter.Begin();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long stepBytes = meter.End();
            meter.Begin();
            Raylib.BeginDrawing();
            host.Render(DesktopWindow.k_Width, DesktopWindow.k_Height);
            long t2 = Stopwatch.GetTimestamp();
            long renderBytes = meter.End();
            if (m == k_Frames) Screenshot.Capture(Path.Combine(s_Pictures, theme.Replace(' ', '-') + ".png"));
            meter.Begin();
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            long presentBytes = meter.End();
            if (m < 0 || m == k_Frames) continue;
            frame[m] = Ms(t0, t3);
            steps[m] = Ms(t0, t1);
            submit[m] = timed.lastMs;
            gather[m] = Ms(t1, t2) - timed.lastMs;
            present[m] = Ms(t2, t3);
            bytes.Set(m, stepBytes, renderBytes - timed.lastBytes, timed.lastBytes, presentBytes);
            calls += renderer.drawCalls; tris += renderer.triangles;
            shaders += renderer.shaderChanges; textures += renderer.textureChanges;
        }
        host.Quit();

        var floor = new double[recording.frameCount];
        for (int i = 0; i < floor.Length; i++)
        {
            long t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            recording.Replay(i);
            Raylib.EndDrawing();
            floor[i] = Ms(t, Stopwatch.GetTimestamp());
        }

        double p99 = P(Sorted(frame), 0.99), floorP99 = P(Sorted(floor), 0.99);
        output.WriteLine($"  {theme}");
        output.WriteLine(Inv($"    frame ms          p50 {P(frame, 0.5):F2}  p99 {p99:F2}  max {frame[^1]:F2}  ({p99 / emptyP99:F1}x the empty frame)"));
        output.WriteLine(Inv($"    our CPU ms p50    steps {P(Sorted(steps), 0.5):F3}  gathering {P(Sorted(gather), 0.5):F3}  submission {P(Sorted(submit), 0.5):F2}  present {P(Sorted(present), 0.5):F2}"));
        output.WriteLine(Inv($"    per frame         {calls / (double)k_Frames:F0} draw calls, {tris / (double)k_Frames:F0} triangles, {shaders / (double)k_Frames:F0} shader changes, {textures / (double)k_Frames:F1} texture changes, {collections} collections in {k_Frames} frames"));
        output.WriteLine($"    bytes allocated   {bytes.Report()}");
        meter.Report(output);
        output.WriteLine(Inv($"    floor ms          p50 {P(floor, 0.5):F2}  p99 {floorP99:F2}"));
        return Inv($"{theme}: p99 {p99:F2} ms, floor p99 {floorP99:F2} ms, ratio {p99 / floorP99:F2}, empty p99 {emptyP99:F2} ms");
    }

    /// <summary>Starts the game in a process of its own and reads when its first frame, the title, was shown.</summary>
    static double? ColdStart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sprinter-bench-cold");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var game = Path.Combine(AppContext.BaseDirectory, "sprinter.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--data-dir", dir, "--frames", "2" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string all = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        all += stderr.Result;
        foreach (var line in all.Split('\n'))
        {
            int at = line.IndexOf(DesktopWindow.k_FirstFrameShown, StringComparison.Ordinal);
            if (at < 0) continue;
            var words = line[(at + DesktopWindow.k_FirstFrameShown.Length)..].Trim().Split(' ');
            if (double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) return ms;
        }
        return null;
    }

    /// <summary>
    /// Bytes each measured frame allocated on this thread, by part, kept in arrays made up front so
    /// that keeping them allocates nothing; the report names the frames that did.
    /// </summary>
    sealed class FrameBytes(int frames)
    {
        const int k_Listed = 8;
        static readonly string[] s_Parts = { "steps", "gathering", "submission", "present" };
        readonly long[,] m_Bytes = new long[frames, 4];

        public void Set(int frame, long steps, long gathering, long submission, long present)
        {
            m_Bytes[frame, 0] = steps;
            m_Bytes[frame, 1] = gathering;
            m_Bytes[frame, 2] = submission;
            m_Bytes[frame, 3] = present;
        }

        public string Report()
        {
            int frames = m_Bytes.GetLength(0), allocated = 0;
            long total = 0;
            var listed = new List<string>();
            for (int f = 0; f < frames; f++)
            {
                long sum = 0;
                var parts = new List<string>();
                for (int p = 0; p < s_Parts.Length; p++)
                {
                    if (m_Bytes[f, p] == 0) continue;
                    sum += m_Bytes[f, p];
                    parts.Add($"{s_Parts[p]} {m_Bytes[f, p]}");
                }
                if (sum == 0) continue;
                allocated++;
                total += sum;
                if (listed.Count < k_Listed) listed.Add($"frame {f}: {string.Join(", ", parts)}");
            }
            if (allocated == 0) return $"0 in {frames} frames";
            var more = allocated > listed.Count ? $"; and {allocated - listed.Count} more" : "";
            return $"{total} in {allocated} of {frames} frames ({string.Join("; ", listed)}{more})";
        }
    }

    static double[] Sorted(double[] a) { Array.Sort(a); return a; }
    static double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
