using System.Globalization;

namespace AppCore.Desktop;

/// <summary>
/// Records the work of every frame (input, update and drawing, not the wait for the next frame), the garbage
/// collections and the bytes allocated on the main thread, and writes them with a summary when the game ends.
/// </summary>
internal sealed class PerfLog(string path, int warmUpFrames)
{
    private readonly List<(double WorkMs, double SubmitMs, int Gen0, long Allocated, int DrawCalls, int Vertices)> _frames = new(36_000);

    /// <summary>Records one frame: its whole work, the part of it spent in OpenGL's submission, and the memory counters.</summary>
    public void Record(double workMs, double submitMs, int gen0Collections, long allocatedBytes, int drawCalls, int vertices)
    {
        if (_frames.Count < _frames.Capacity) _frames.Add((workMs, submitMs, gen0Collections, allocatedBytes, drawCalls, vertices));
    }

    public string Summary()
    {
        // A short run still gets a figure: it skips at most half of its frames as warm-up.
        var skip = Math.Min(warmUpFrames, _frames.Count / 2);
        var steady = _frames.Skip(skip).ToList();
        if (steady.Count == 0) return "no frames to measure";
        var sorted = steady.Select(f => f.WorkMs).OrderBy(x => x).ToArray();
        var own = steady.Select(f => f.WorkMs - f.SubmitMs).OrderBy(x => x).ToArray();
        double Percentile(double[] values, double p) => values[Math.Min(values.Length - 1, (int)Math.Ceiling(p * values.Length) - 1)];
        var collections = steady[^1].Gen0 - steady[0].Gen0;
        var allocated = steady[^1].Allocated - steady[0].Allocated;
        var calls = steady.Select(f => f.DrawCalls).OrderBy(x => x).ToArray();
        var vertices = steady.Select(f => f.Vertices).OrderBy(x => x).ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{steady.Count} frames after {skip} warm-up: work p50 {Percentile(sorted, 0.5):F3} ms, p99 {Percentile(sorted, 0.99):F3} ms, max {sorted[^1]:F3} ms " +
            $"(without OpenGL's submission p50 {Percentile(own, 0.5):F3} ms, p99 {Percentile(own, 0.99):F3} ms); " +
            $"{collections} gen0 collections, {allocated} bytes allocated in steady state; " +
            $"draw calls median {calls[calls.Length / 2]} (max {calls[^1]}), vertices median {vertices[vertices.Length / 2]} (max {vertices[^1]})");
    }

    public void Write()
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory != null) Directory.CreateDirectory(directory);
        using var writer = new StreamWriter(path);
        writer.WriteLine("# " + Summary());
        writer.WriteLine("frame\twork_ms\tgl_submit_ms\tgen0_collections\tallocated_bytes\tdraw_calls\tvertices");
        for (var i = 0; i < _frames.Count; i++)
        {
            var (work, submit, gen0, allocated, calls, vertices) = _frames[i];
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i}\t{work:F4}\t{submit:F4}\t{gen0}\t{allocated}\t{calls}\t{vertices}"));
        }
    }
}
