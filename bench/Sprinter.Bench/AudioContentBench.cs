using Sprinter.Content;
using Sprinter.Engine.Audio;

namespace Sprinter.Bench;

/// <summary>
/// How long the game's sounds take to build, and how each clip measures: peak, RMS, offset and, for
/// the loops, the seam. With SPRINTER_AUDIO_WAV_DIR set it also writes every clip (and the whole run
/// theme, all layers together) as a WAV file there, for listening or for sox.
/// </summary>
public sealed class AudioContentBench : IBench
{
    public string name => "audio";

    public void Run(TextWriter output)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var menu = AudioContent.menuTheme;
        output.WriteLine($"built every clip in {AudioContent.buildMilliseconds:F0} ms (allocated on this thread {(GC.GetAllocatedBytesForCurrentThread() - before) / 1e6:F1} MB)");

        var stems = AudioContent.runStems;
        var full = new float[stems[0].clip.samples];
        foreach (var s in stems)
            for (int i = 0; i < full.Length; i++) full[i] += s.clip.data[i];
        var all = new AudioClip("Run all layers", full, 1, stems[0].clip.frequency);

        var loops = new List<AudioClip> { menu, AudioContent.gameOverTheme };
        loops.AddRange(stems.Select(s => s.clip));
        loops.Add(all);
        var shots = new[] { AudioContent.countdown, AudioContent.click, AudioContent.coin, AudioContent.gem, AudioContent.powerup };

        output.WriteLine($"{"clip",-18} {"seconds",8} {"peak",7} {"rms",7} {"mean",9}  seam (step / run-up step)");
        foreach (var clip in loops.Concat(shots))
        {
            var d = clip.data;
            float peak = 0; double sum = 0, sq = 0;
            foreach (var x in d) { peak = Math.Max(peak, Math.Abs(x)); sum += x; sq += x * (double)x; }
            string seam = "";
            if (loops.Contains(clip))
            {
                var m = LoopSeam.Measure(d);
                seam = $"{m.seamStep:F4} / {m.runUpStep:F4} {(m.joins ? "joins" : "JUMPS")}";
            }
            output.WriteLine($"{clip.name,-18} {clip.length,8:F2} {peak,7:F3} {Math.Sqrt(sq / d.Length),7:F3} {sum / d.Length,9:E1}  {seam}");
        }
        for (int i = 0; i < stems.Count; i++) output.WriteLine($"layer {i + 1} heard from speed ratio {stems[i].startingSpeedRatio}");

        var dir = Environment.GetEnvironmentVariable("SPRINTER_AUDIO_WAV_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        foreach (var clip in loops.Concat(shots)) WavFile.Write(Path.Combine(dir, clip.name.Replace(' ', '-') + ".wav"), clip);
        output.WriteLine($"wrote {loops.Count + shots.Length} WAV files to {dir}");
    }
}
