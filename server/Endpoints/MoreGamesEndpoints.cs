/*
 * Serves a paged JSON list of games and a PNG icon for each. The constructor makes the icon folder
 * and paints whatever icon is missing, so the files exist before Map exposes the routes. List cuts
 * one page out of the fixed Games table and writes links built on the configured origin; Icon
 * reads the painted file back from disk. PaintIcon encodes the PNG by hand, with WriteChunk
 * framing each part and Crc32 supplying its checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;

namespace Kestrel.Server.Endpoints;

/// <summary>
/// The publisher's list of other games, paged, and the games' icons. The icons are PNG pictures the server paints
/// itself at its first start and keeps in its data folder, so the list works with nothing fetched from elsewhere.
/// </summary>
internal sealed class MoreGamesEndpoints
{
    /// <summary>The list's path; "?page=N" picks a page, the first by default.</summary>
    public const string ListPath = "/moregames";

    /// <summary>The folder of the icons, inside the data folder.</summary>
    public const string IconFolder = "moregames";

    private const int PerPage = 10;
    /// <summary>
    /// Width and height in pixels. PaintIcon derives its row length and the PNG header from it, but
    /// icons already on disk keep their old size.
    /// </summary>
    private const int IconSide = 128;

    /// <summary>
    /// The Id names the icon's file and appears in its URL, so it must be unique. Colour is
    /// 0xRRGGBB; changing it does not repaint an icon that already exists, since the constructor
    /// skips files it finds.
    /// </summary>
    private static readonly (int Id, string Name, string Description, string Link, uint Colour)[] Games =
    [
        (1, "Kestrel Solitaire", "The classic patience game, dealt with the same cards as the table.", "https://games.kestrel-holdem.example/solitaire", 0x2E7D32),
        (2, "Kestrel Blackjack", "Beat the dealer to 21 without going bust.", "https://games.kestrel-holdem.example/blackjack", 0x1565C0),
        (3, "Kestrel Slots", "Five reels, twenty lines and a golden kestrel that pays double.", "https://games.kestrel-holdem.example/slots", 0xC62828),
        (4, "Kestrel Omaha", "Four hole cards, two of them yours to play: Hold'em's big cousin.", "https://games.kestrel-holdem.example/omaha", 0x6A1B9A),
        (5, "Kestrel Roulette", "Red or black, odd or even: place your chips and spin.", "https://games.kestrel-holdem.example/roulette", 0xEF6C00),
    ];

    private readonly string _iconDirectory;
    /// <summary>
    /// Called once per list request rather than at construction, so the address need not be known
    /// when this object is built.
    /// </summary>
    private readonly Func<string> _origin;

    /// <param name="dataDirectory">The data folder, whose "moregames" folder holds the icons.</param>
    /// <param name="origin">
    /// The address the links name, such as "https://games.example": the configured public address, or the one the
    /// server listens on. Never the request's Host header, which the client writes.
    /// </param>
    public MoreGamesEndpoints(string dataDirectory, Func<string> origin)
    {
        _origin = origin;
        _iconDirectory = Path.Combine(dataDirectory, IconFolder);
        OwnerOnlyFiles.CreateFolder(_iconDirectory);
        foreach (var game in Games)
        {
            var path = IconPath(game.Id);
            // An existing file is kept as it is, so painting costs time only when an icon is
            // missing.
            if (!File.Exists(path)) OwnerOnlyFiles.WriteAllBytes(path, PaintIcon(game.Colour));
        }
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(ListPath, List);
        // With the int constraint, a name that is not a number matches no route and never reaches
        // Icon. It also means the file name is built from a number, not from text the client
        // wrote.
        routes.MapGet(ListPath + "/icons/{id:int}.png", Icon);
    }

    private string IconPath(int id) => Path.Combine(_iconDirectory, $"{id}.png");

    private IResult Icon(int id)
    {
        var path = IconPath(id);
        // The id must be in the table as well as on disk, so a stray numbered file left in the
        // folder is not served.
        return Games.Any(g => g.Id == id) && File.Exists(path) ? Results.File(File.ReadAllBytes(path), "image/png") : Results.NotFound();
    }

    private IResult List(HttpRequest request)
    {
        // The default survives only when the query has no page at all. A failed parse overwrites
        // it with 0, but that case returns 400 at once, as do "0" and "-1".
        var page = 1;
        if (request.Query.TryGetValue("page", out var text) && (!int.TryParse(text, out page) || page < 1))
            return Results.BadRequest(new { status = 400, message = "the page must be a whole number from 1" });

        // ListPath begins with a slash, so one at the end of the origin would be doubled in the
        // links.
        var origin = _origin().TrimEnd('/');
        // Division rounded up: 5 games give (5 + 9) / 10 = 1 page, 11 would give 2. The maximum
        // keeps one page even for an empty table.
        var pages = Math.Max(1, (Games.Length + PerPage - 1) / PerPage);
        // Counted in longs: the page is any int, and ten times the last of them is not.
        var skipped = (page - 1L) * PerPage;
        // The comparison happens in longs, so the cast to int is reached only by values below the
        // table's length. Page 2 skips 10 of 5 games and yields an empty list, not an error.
        var onPage = skipped >= Games.Length ? [] : Games.Skip((int)skipped).Take(PerPage).ToArray();
        // Positions count from 1: page 1 of five games reports from 1 to 5, and an empty page
        // reports 0 for both.
        var from = onPage.Length == 0 ? 0 : skipped + 1;

        using var body = new MemoryStream();
        // The writer buffers, and disposing it flushes the rest into the body; ToArray must stay
        // after this block or the JSON would be cut short.
        using (var json = new Utf8JsonWriter(body))
        {
            json.WriteStartObject();
            json.WriteNumber("per_page", PerPage);
            json.WriteNumber("current_page", page);
            // The sum is evaluated only when a later page exists, so the largest int as page
            // cannot overflow it.
            WriteNullableString(json, "next_page_url", page < pages ? $"{origin}{ListPath}?page={page + 1}" : null);
            WriteNullableString(json, "prev_page_url", page > 1 ? $"{origin}{ListPath}?page={page - 1}" : null);
            json.WriteNumber("from", from);
            json.WriteNumber("to", onPage.Length == 0 ? 0 : from + onPage.Length - 1);
            json.WriteStartArray("data");
            foreach (var game in onPage)
            {
                json.WriteStartObject();
                json.WriteNumber("id", game.Id);
                json.WriteString("name", game.Name);
                json.WriteString("icon", $"{origin}{ListPath}/icons/{game.Id}.png");
                json.WriteString("description", game.Description);
                json.WriteString("link", game.Link);
                json.WriteString("link_android", game.Link);
                json.WriteString("link_ios", game.Link);
                json.WriteNumber("status", 1);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteNumber("status", 200);
            json.WriteEndObject();
        }
        return Results.Bytes(body.ToArray(), "application/json");
    }

    private static void WriteNullableString(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null) json.WriteNull(name);
        else json.WriteString(name, value);
    }

    /// <summary>A round badge of <paramref name="colour"/> on a transparent ground, with a lighter ring.</summary>
    internal static byte[] PaintIcon(uint colour)
    {
        // Splits 0xRRGGBB by shifting and truncating: 0x2E7D32 gives 46, 125 and 50.
        byte r = (byte)(colour >> 16), g = (byte)(colour >> 8), b = (byte)colour;
        // Each row is one filter byte followed by 128 pixels of 4 bytes, 513 bytes in all. The
        // array starts zeroed, which already means transparent.
        var raw = new byte[IconSide * (IconSide * 4 + 1)];
        var centre = (IconSide - 1) / 2.0;
        for (var y = 0; y < IconSide; y++)
        {
            var row = y * (IconSide * 4 + 1);
            raw[row] = 0; // no filter
            for (var x = 0; x < IconSide; x++)
            {
                // Distance from the centre, scaled so that 1 is the badge's rim. The centre lies
                // at 63.5, between two pixels, which keeps the circle symmetric; corners come out
                // near 1.41 and stay transparent.
                var d = Math.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / centre;
                var p = row + 1 + x * 4;
                if (d > 1) continue;
                var ring = d > 0.85;
                // The disc darkens outwards, from full colour at the centre to about 0.70 of it
                // where the ring starts. The ring instead moves each channel halfway to white, so
                // 46 becomes 151.
                var shade = ring ? 1.0 : 1.0 - 0.35 * d;
                raw[p] = (byte)Math.Min(255, ring ? r / 2 + 128 : r * shade);
                raw[p + 1] = (byte)Math.Min(255, ring ? g / 2 + 128 : g * shade);
                raw[p + 2] = (byte)Math.Min(255, ring ? b / 2 + 128 : b * shade);
                raw[p + 3] = 255;
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width, height, depth and colour type fill the first ten bytes. The last three stay zero,
        // which in PNG selects the standard compression and filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, IconSide);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), IconSide);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The zlib stream must be disposed before its output is read, because closing it
            // writes the last block and the checksum.
            using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(raw);
            WriteChunk(png, "IDAT", packed.ToArray());
        }
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: big-endian length, type, data, checksum. The length counts the data
    /// alone, while the checksum covers type and data.
    /// </summary>
    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The running value passes from the type to the data as if both were one array; the
        // starting ones and the final inversion belong to the PNG checksum and are applied only
        // here.
        var crc = Crc32(Crc32(0xFFFFFFFF, typeBytes), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        png.Write(number);
    }

    /// <summary>
    /// Takes and returns the raw running value, so calls can be chained. It works through each byte
    /// bit by bit, lowest bit first, without a lookup table.
    /// </summary>
    private static uint Crc32(uint crc, byte[] bytes)
    {
        foreach (var value in bytes)
        {
            crc ^= value;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
