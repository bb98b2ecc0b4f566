using System.Diagnostics;
using System.Globalization;

namespace AppCore.Desktop;

/// <summary>
/// Records the work of every frame (input, update and drawing, not the wait for the next frame), whether it showed a
/// new picture, the garbage collections and the bytes allocated on the main thread, and once a second the whole
/// process's processor time and resident memory; writes them with a summary when the game ends.
/// </summary>
internal sealed class PerfLog(string path, int warmUpFrames)
{
    private readonly List<Frame> _frames = new(36_000);
    private readonly long _started = Stopwatch.GetTimestamp();
    private long _sampledAt;
    private TimeSpan _cpuAtSample = Environment.CpuUsage.TotalTime;
    private (double Cores, long ResidentBytes, long ManagedBytes) _sample = (double.NaN, 0, 0);
    private readonly List<(double Seconds, double Cores, long ResidentBytes, long ManagedBytes)> _seconds = new(3_600);

    private readonly record struct Frame(double WorkMs, double SubmitMs, int Gen0, long Allocated, int DrawCalls, int Vertices, bool Shown,
        double Cores, long ResidentBytes, long ManagedBytes, long Pixels);

    /// <summary>
    /// Records one frame: its whole work, the part of it spent in OpenGL's submission, the memory counters, and whether it
    /// drew and showed a new picture, with the pixels it drew again.
    /// </summary>
    public void Record(double workMs, double submitMs, int gen0Collections, long allocatedBytes, int drawCalls, int vertices, bool shown, long pixels)
    {
        SampleProcess();
        if (_frames.Count < _frames.Capacity)
            _frames.Add(new Frame(workMs, submitMs, gen0Collections, allocatedBytes, drawCalls, vertices, shown, _sample.Cores, _sample.ResidentBytes, _sample.ManagedBytes, pixels));
    }

    // The threads of the driver and its rasterisers work beside the loop; only the process's figures count them.
    private void SampleProcess()
    {
        var now = Stopwatch.GetTimestamp();
        if (_sampledAt == 0) _sampledAt = _started;
        var wall = Stopwatch.GetElapsedTime(_sampledAt, now).TotalSeconds;
        if (wall < 1) return;
        var cpu = Environment.CpuUsage.TotalTime;
        // What the collector holds (its committed memory) is told apart from the rest of the process: the driver's
        // textures, the native libraries and the runtime's own.
        _sample = ((cpu - _cpuAtSample).TotalSeconds / wall, Environment.WorkingSet, GC.GetGCMemoryInfo().TotalCommittedBytes);
        _cpuAtSample = cpu;
        _sampledAt = now;
        if (_seconds.Count < _seconds.Capacity) _seconds.Add((Stopwatch.GetElapsedTime(_started, now).TotalSeconds, _sample.Cores, _sample.ResidentBytes, _sample.ManagedBytes));
    }

    public string Summary()
    {
        // A short run still gets a figure: it skips at most half of its frames as warm-up.
        var skip = Math.Min(warmUpFrames, _frames.Count / 2);
        var steady = _frames.Skip(skip).ToList();
        if (steady.Count == 0) return "no frames to measure";
        var drawn = steady.Where(f => f.Shown).ToList();
        // The frames that showed nothing new only looked: the frame times are those of the frames drawn.
        var timed = drawn.Count > 0 ? drawn : steady;
        var sorted = timed.Select(f => f.WorkMs).OrderBy(x => x).ToArray();
        var own = timed.Select(f => f.WorkMs - f.SubmitMs).OrderBy(x => x).ToArray();
        double Percentile(double[] values, double p) => values[Math.Min(values.Length - 1, (int)Math.Ceiling(p * values.Length) - 1)];
        var collections = steady[^1].Gen0 - steady[0].Gen0;
        var allocated = steady[^1].Allocated - steady[0].Allocated;
        var calls = timed.Select(f => f.DrawCalls).OrderBy(x => x).ToArray();
        var vertices = timed.Select(f => f.Vertices).OrderBy(x => x).ToArray();
        var seconds = _seconds.Skip(Math.Min(2, _seconds.Count / 2)).ToList();
        var process = seconds.Count == 0 ? "no whole second to measure the process over" : string.Create(CultureInfo.InvariantCulture,
            $"process CPU {seconds.Average(s => s.Cores):F3} cores on average (most {seconds.Max(s => s.Cores):F3}) over {seconds.Count} s, " +
            $"resident memory {seconds[^1].ResidentBytes / 1048576.0:F0} MB (peak {seconds.Max(s => s.ResidentBytes) / 1048576.0:F0} MB), " +
            $"of it the managed heap {seconds[^1].ManagedBytes / 1048576.0:F0} MB (peak {seconds.Max(s => s.ManagedBytes) / 1048576.0:F0} MB)");
        return string.Create(CultureInfo.InvariantCulture,
            $"{steady.Count} frames after {skip} warm-up, {drawn.Count} of them drawn: work p50 {Percentile(sorted, 0.5):F3} ms, p99 {Percentile(sorted, 0.99):F3} ms, max {sorted[^1]:F3} ms " +
            $"(without OpenGL's submission p50 {Percentile(own, 0.5):F3} ms, p99 {Percentile(own, 0.99):F3} ms); " +
            $"{collections} gen0 collections, {allocated} bytes allocated in steady state; " +
            $"draw calls median {calls[calls.Length / 2]} (max {calls[^1]}), vertices median {vertices[vertices.Length / 2]} (max {vertices[^1]}); {process}");
    }

    public void Write()
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory != null) Directory.CreateDirectory(directory);
        using var writer = new StreamWriter(path);
        writer.WriteLine("# " + Summary());
        // The process's columns hold the last whole second's figures, taken once a second (empty before the first).
        writer.WriteLine("frame\twork_ms\tgl_submit_ms\tgen0_collections\tallocated_bytes\tdraw_calls\tvertices\tshown\tprocess_cpu_cores\tresident_mb\tmanaged_mb\tpixels_drawn");
        for (var i = 0; i < _frames.Count; i++)
        {
            var f = _frames[i];
            var cores = double.IsNaN(f.Cores) ? "" : f.Cores.ToString("F3", CultureInfo.InvariantCulture);
            var resident = f.ResidentBytes == 0 ? "" : (f.ResidentBytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);
            var managed = f.ResidentBytes == 0 ? "" : (f.ManagedBytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i}\t{f.WorkMs:F4}\t{f.SubmitMs:F4}\t{f.Gen0}\t{f.Allocated}\t{f.DrawCalls}\t{f.Vertices}\t{(f.Shown ? 1 : 0)}\t{cores}\t{resident}\t{managed}\t{f.Pixels}"));
        }
    }
}
