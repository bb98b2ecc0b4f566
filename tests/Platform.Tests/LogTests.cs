using AppCore.Platform.Logging;

namespace Platform.Tests;

public sealed class LogTests
{
    [Fact]
    public void Lines_logged_from_several_threads_at_once_reach_a_text_sink_whole()
    {
        // The backend starts and answers on the thread pool while the loop logs; a text writer takes no two lines at once.
        var text = new StringWriter();
        var log = new Log(new TextLog(text));
        const int threads = 8;
        const int lines = 2_000;

        Parallel.For(0, threads, t =>
        {
            for (var i = 0; i < lines; i++) log.Info($"thread {t} line {i}");
        });

        var written = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(threads * lines, written.Length);
        Assert.All(written, line => Assert.Matches(@"^INFO  thread \d line \d+$", line));
    }
}
