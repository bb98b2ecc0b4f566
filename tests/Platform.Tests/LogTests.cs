/*
 * Checks what Log and its sinks do to a line on its way out: identifiers are shortened, levels are
 * filtered per sink, line breaks and control characters are made harmless, and parallel writers do
 * not mix their rows. Each test builds its own Log over a MemoryLog or a TextLog on a
 * StringWriter, logs through it and reads the sink back. The text tests split the output at
 * Environment.NewLine and join it with '|', so each segment of an expected value is one written
 * row.
 */
using AppCore.Platform.Logging;

namespace Platform.Tests;

public sealed class LogTests
{
    /// <summary>
    /// Const, because attribute arguments such as those of InlineData must be compile-time
    /// constants.
    /// </summary>
    private const string Id = "6f9619ff-8b86-4011-b42d-00c04fc964ff";

    /// <summary>
    /// The fifth case has eleven digits in its last group instead of twelve, so it is no full
    /// identifier and must pass unchanged. Upper-case digits are matched too, and keep their case.
    /// </summary>
    [Theory]
    [InlineData("Attribution started for customer user id " + Id, "Attribution started for customer user id 6f9619ff***")]
    [InlineData("HTTP 500  url: http://127.0.0.1:5080/funplay/get_fun_data/0/{hashkey}/" + Id, "HTTP 500  url: http://127.0.0.1:5080/funplay/get_fun_data/0/{hashkey}/6f9619ff***")]
    [InlineData("/funplay/accept_terms/6F9619FF-8B86-4011-B42D-00C04FC964FF/terms-1", "/funplay/accept_terms/6F9619FF***/terms-1")]
    [InlineData(Id + " and " + Id, "6f9619ff*** and 6f9619ff***")]
    [InlineData("no identifier here: 6f9619ff-8b86-4011-b42d-00c04fc964f", "no identifier here: 6f9619ff-8b86-4011-b42d-00c04fc964f")]
    [InlineData("setavatar3", "setavatar3")]
    public void Identifiers_in_a_line_keep_only_their_first_eight_characters(string line, string logged)
    {
        var memory = new MemoryLog();
        new Log(memory).Info(line);
        Assert.Equal(logged, Assert.Single(memory.Messages));
    }

    /// <summary>
    /// Level names are padded to five characters, so INFO and WARN are followed by two spaces,
    /// DEBUG and ERROR by one.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Debug, "DEBUG d|INFO  i|WARN  w|ERROR e")]
    [InlineData(LogLevel.Info, "INFO  i|WARN  w|ERROR e")]
    [InlineData(LogLevel.Warning, "WARN  w|ERROR e")]
    [InlineData(LogLevel.Error, "ERROR e")]
    public void A_text_log_writes_the_lines_at_or_above_its_minimum(LogLevel minimum, string expected)
    {
        var writer = new StringWriter();
        var log = new Log(new TextLog(writer, minimum: minimum));
        log.Debug("d");
        log.Info("i");
        log.Warning("w");
        log.Error("e");
        Assert.Equal(expected, string.Join('|', writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_log_hands_each_sink_only_the_levels_it_keeps_and_says_when_nobody_keeps_one()
    {
        var console = new StringWriter();
        var memory = new MemoryLog();
        var log = new Log(new TextLog(console, minimum: LogLevel.Warning), memory);
        log.Debug("detail " + Id);
        log.Warning("trouble");

        Assert.Equal(["detail 6f9619ff***", "trouble"], memory.Messages);
        Assert.Equal("WARN  trouble" + Environment.NewLine, console.ToString());
        // One sink that keeps the level is enough: the text sink starts at Warning, but the memory
        // sink takes Debug.
        Assert.True(log.IsEnabled(LogLevel.Debug));
        Assert.False(new Log(new TextLog(console, minimum: LogLevel.Error)).IsEnabled(LogLevel.Warning));
        Assert.False(Log.Null.IsEnabled(LogLevel.Error));
    }

    /// <summary>
    /// A continuation row is indented by four spaces so that it cannot start with a level name. The
    /// stack frame row is indented already and stays as it is.
    /// </summary>
    [Theory]
    [InlineData("GET /x\nINFO  forged", "INFO  GET /x|    INFO  forged")]
    [InlineData("GET /x\r\nERROR forged\rINFO  again", "INFO  GET /x|    ERROR forged|    INFO  again")]
    [InlineData("bell\u0007 escape\u001b[2J tab\t", "INFO  bell\\u0007 escape\\u001B[2J tab\\t")]
    [InlineData("failed: System.Exception: boom\n   at Frame()", "INFO  failed: System.Exception: boom|   at Frame()")]
    public void A_text_log_keeps_each_entry_from_passing_for_several(string message, string expected)
    {
        var writer = new StringWriter();
        new Log(new TextLog(writer)).Info(message);
        Assert.Equal(expected, string.Join('|', writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("debug", true, LogLevel.Debug)]
    [InlineData("INFO", true, LogLevel.Info)]
    [InlineData("warning", true, LogLevel.Warning)]
    [InlineData("warn", true, LogLevel.Warning)]
    [InlineData(" error ", true, LogLevel.Error)]
    [InlineData("loud", false, LogLevel.Info)]
    [InlineData("", false, LogLevel.Info)]
    [InlineData(null, false, LogLevel.Info)]
    public void Levels_are_read_by_name(string? text, bool known, LogLevel level)
    {
        // Tuple elements are evaluated left to right, so read is assigned by the call before it is
        // taken as the second element. A failed parse leaves Info in it.
        Assert.Equal((known, level), (LogExtensions.TryParseLevel(text, out var read), read));
    }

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
        // 8 threads times 2,000 lines must give 16,000 rows; a lost or merged line changes the
        // count, a mixed one fails the pattern below.
        Assert.Equal(threads * lines, written.Length);
        Assert.All(written, line => Assert.Matches(@"^INFO  thread \d line \d+$", line));
    }
}
