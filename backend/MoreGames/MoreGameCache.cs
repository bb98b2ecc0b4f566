using System.Buffers.Binary;
using System.Globalization;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using AppCore.Platform.Http;
using AppCore.Platform.Logging;

namespace AppCore.Backend.MoreGames;

/// <summary>
/// Downloads the list of the publisher's other games once per run, then each game's icon one at a time, off the main
/// loop; every result is handed back to the loop through the reply queue, so the screen reads <see cref="GetCache"/>
/// without locks. A list that cannot be had becomes the single "404 Link has expired" item; an icon that cannot be
/// had becomes the placeholder. One instance lives for the whole run.
/// </summary>
public sealed class MoreGameCache
{
    /// <summary>The largest list reply accepted.</summary>
    public const int MaxListBytes = 256 * 1024;

    /// <summary>The largest icon file accepted.</summary>
    public const int MaxIconBytes = 1024 * 1024;

    /// <summary>The largest icon side accepted, in pixels.</summary>
    public const int MaxIconSide = 512;

    /// <summary>The name of the item that stands for a list that could not be had.</summary>
    public const string ExpiredName = "404 Link has expired";

    /// <summary>The description of that item.</summary>
    public const string ExpiredDescription = "The link provided by the publisher was expired";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly HttpClient _http;
    private readonly ReplyQueue _replies;
    private readonly ILog _log;
    private readonly TimeSpan _timeout;
    private MoreGameItem[] _items = [];
    private bool _started;

    /// <summary>
    /// Makes the cache for the list at <paramref name="url"/> (empty: no list). Replies reach the loop through
    /// <paramref name="replies"/>; each request may take <paramref name="timeout"/>.
    /// </summary>
    public MoreGameCache(string url, HttpClient http, ReplyQueue replies, ILog log, TimeSpan? timeout = null)
    {
        this.url = url ?? "";
        _http = http;
        _replies = replies;
        _log = log;
        _timeout = timeout ?? NetworkSettings.DefaultTimeout;
    }

    /// <summary>The list address.</summary>
    public string url { get; }

    /// <summary>The parsed list; null until it has arrived, and when it failed.</summary>
    public MiniGameData? datas { get; private set; }

    /// <summary>True once every icon has been handled, or the list failed.</summary>
    public bool isDone { get; private set; }

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool IsStarted => _started;

    /// <summary>The display items: empty until the list reply has arrived.</summary>
    public MoreGameItem[] GetCache() => _items;

    /// <summary>Starts the download sequence; later calls do nothing, so the list is fetched once per run.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        _ = Task.Run(RunAsync);
    }

    /// <summary>The whole sequence, off the loop. It never throws: every outcome is posted.</summary>
    private async Task RunAsync()
    {
        var list = await FetchAsync(url, MaxListBytes).ConfigureAwait(false);
        MiniGameData? parsed = null;
        var problem = list.Error;
        if (problem.Length == 0 && !TryParseList(list.Body, out parsed)) problem = "the reply is not a more-games list";
        if (parsed is null)
        {
            _replies.Post(() =>
            {
                _log.Warning($"The more-games list could not be had from \"{url}\": {problem}");
                _items = [new MoreGameItem { id = 0, name = ExpiredName, icon = null, description = ExpiredDescription, link = "" }];
                isDone = true;
            });
            return;
        }

        var entries = parsed.data!;
        _replies.Post(() =>
        {
            datas = parsed;
            _items = entries.Select(_ => new MoreGameItem()).ToArray();
        });
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            var index = i;
            _replies.Post(() =>
            {
                var item = _items[index];
                item.id = entry.id;
                item.name = entry.name ?? "";
                item.description = entry.description ?? "";
                item.link = entry.link ?? "";
            });
            var icon = await FetchIconAsync(entry.icon).ConfigureAwait(false);
            _replies.Post(() =>
            {
                if (icon.Problem.Length > 0) _log.Warning($"The icon of \"{entry.name}\" was not used: {icon.Problem}");
                _items[index].icon = icon.Icon;
            });
        }
        _replies.Post(() => isDone = true);
    }

    private async Task<(MoreGameIcon Icon, string Problem)> FetchIconAsync(string? address)
    {
        var reply = await FetchAsync(address ?? "", MaxIconBytes).ConfigureAwait(false);
        if (reply.Error.Length > 0) return (MoreGameIcon.Placeholder, reply.Error);
        if (!TryReadPngSize(reply.Bytes, out var width, out var height)) return (MoreGameIcon.Placeholder, "it is not a PNG picture");
        if (width > MaxIconSide || height > MaxIconSide)
            return (MoreGameIcon.Placeholder, $"it is {width}x{height}, larger than {MaxIconSide}x{MaxIconSide}");
        return (new MoreGameIcon(reply.Bytes, width, height), "");
    }

    /// <summary>True when <paramref name="body"/> is a JSON object with a "data" array of objects.</summary>
    internal static bool TryParseList(string body, out MiniGameData? list)
    {
        list = null;
        try
        {
            var read = JsonSerializer.Deserialize<MiniGameData>(body, Json);
            if (read?.data is null || read.data.Any(e => e is null)) return false;
            list = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Reads a PNG's size from its header; false when the bytes are not a PNG.</summary>
    internal static bool TryReadPngSize(byte[] bytes, out int width, out int height)
    {
        width = height = 0;
        // Signature, then the IHDR chunk: length (13), type, width, height.
        if (bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(PngSignature)) return false;
        if (!bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    private readonly record struct Fetched(string Error, byte[] Bytes)
    {
        public string Body => Encoding.UTF8.GetString(Bytes);
    }

    // Off the loop; never throws. Reads at most limit bytes, so a huge reply costs no more than that.
    private async Task<Fetched> FetchAsync(string address, int limit)
    {
        if (string.IsNullOrWhiteSpace(address)) return new("no address is set", []);
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return new($"\"{address}\" is not a URL", []);
        if (!BackendAddress.IsSafe(uri)) return new("plain http is only allowed on this machine's loopback address", []);
        using var timeout = new CancellationTokenSource(_timeout);
        try
        {
            using var reply = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var code = (int)reply.StatusCode;
            if (code < 200 || code > 299) return new($"HTTP {code} {reply.ReasonPhrase}".TrimEnd(), []);
            if (reply.Content.Headers.ContentLength > limit) return new(TooLarge(limit), []);
            await using var stream = await reply.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, timeout.Token).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > limit) return new(TooLarge(limit), []);
            }
            return new("", buffer.ToArray());
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return new($"no answer within {_timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} seconds", []);
        }
        catch (Exception e)
        {
            return new(string.IsNullOrWhiteSpace(e.Message) ? e.GetType().Name : e.Message, []);
        }
    }

    private static string TooLarge(int limit) => $"the reply is larger than {limit / 1024} KB";
}
