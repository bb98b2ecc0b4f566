/*
 * Supplies the server's configuration as checked settings, from a folder's server.json, from a
 * fresh default, or from the text a shared database holds. Text from each source passes through
 * Parse, which deserializes it strictly and then asks FindProblem about the values; a failure in
 * either becomes a ServerConfigurationException saying what to mend. LoadOrCreate starts from one
 * folder, LoadSharedAsync agrees on one text with the other instances first, and ReadForSharing
 * hands back the checked text itself. Writing goes through Write, which fills a temporary file and
 * moves it into place. No state is kept between calls.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kestrel.Server.Contracts;

namespace Kestrel.Server.Configuration;

/// <summary>Reads server.json, or writes a fresh one on the very first start.</summary>
internal static partial class ServerSettingsFile
{
    public const string FileName = "server.json";

    // Every whole number up to here survives the trip through a JSON double exactly.
    public const double MaxWholeCoins = 9_007_199_254_740_992d;

    /// <summary>
    /// The most chips a grant may queue, and the most an installation's unclaimed chips and its balance may come to
    /// together: what a JSON double carries exactly, rounded down as the grant command has always printed it.
    /// </summary>
    public const long MaxCoins = 9_007_199_254_740_990;

    public static ServerSettings LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
            return Read(path);

        var fresh = CreateDefault();
        // Creating fails rather than overwrites. When two processes start on the same empty
        // folder, the later one gets false here and reads the winner's file, so both serve the
        // same hash key instead of one serving a key that is on no disk.
        if (TryWriteNew(path, fresh))
            return fresh;

        // Someone else wrote the file between our check and our write: theirs is the one that counts.
        return Read(path);
    }

    public static ServerSettings Read(string path) => Parse(ReadText(path), path, Unusable);

    private static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that vanishes after the caller's existence check ends here too, since a
            // missing file is an IOException.
            throw Unusable(path, e.Message);
        }
    }

    /// <summary>
    /// For instances sharing one database: offers this folder's server.json (or a fresh configuration when it has
    /// none) as the configuration of them all, and takes whichever the database holds. When that differs from the
    /// folder's file, the file is replaced by it, the old one kept as server.json.replaced, so that every instance's
    /// folder shows the configuration it serves.
    /// </summary>
    /// <returns>The shared configuration, and a line for the log when server.json was written, or null.</returns>
    public static async Task<(ServerSettings Settings, string? Note)> LoadSharedAsync(string dataDirectory, Data.IServerStore store, CancellationToken ct)
    {
        var path = Path.Combine(dataDirectory, FileName);
        string? local = null;
        if (File.Exists(path))
        {
            local = ReadText(path);
            // Called for its exception alone: a broken local file stops the start before its text
            // is offered to the other instances.
            Parse(local, path, Unusable);
        }

        // The file's own text is offered, not a reserialized form, so its comments and layout
        // survive and the comparison below can be made on plain text.
        var offered = local ?? Serialize(CreateDefault());
        var shared = await store.ShareConfigurationAsync(offered, ct)
            ?? throw new InvalidOperationException("The database does not share a configuration.");
        var where = $"shared in the database {store.Description}";
        // The shared text is checked even when the local one passed, because it may have come from
        // another instance. It gets its own message, since mending the local file would not change
        // what the database holds.
        var settings = Parse(shared, where, (_, detail) => new ServerConfigurationException(where,
            $"The server configuration {where} cannot be used: {detail.TrimEnd('.')}. " +
            "Mend the contents of its shared_configuration table, then start the instances again."));
        // This compares character by character, so a difference in spacing alone still leads to a
        // replacement. With no local file the two can't be equal, and the shared text is written
        // below.
        if (local == shared)
            return (settings, null);

        // Copied rather than moved, so server.json stays in place until the new one takes over. An
        // earlier .replaced file is overwritten, which leaves one generation of backup.
        if (local is not null)
            File.Copy(path, path + ".replaced", overwrite: true);
        // Comes after Parse, so a shared configuration that fails the checks never reaches the
        // folder.
        WriteReplacing(path, shared);
        return (settings, local is null
            ? $"Wrote {path} from the configuration {where}"
            : $"{path} differed from the configuration {where}; it now holds the shared one, and the old one is kept as {path}.replaced");
    }

    /// <summary>Reads server.json for sharing it with every instance, refusing a file that cannot be used.</summary>
    public static string ReadForSharing(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
            throw new ServerConfigurationException(path, $"There is no server configuration {path} to publish.");
        var text = ReadText(path);
        Parse(text, path, Unusable);
        return text;
    }

    /// <summary>
    /// The caller passes in how to word the failure, given the source and the detail, because the
    /// advice differs between a file and the database.
    /// </summary>
    private static ServerSettings Parse(string text, string source, Func<string, string, ServerConfigurationException> unusable)
    {
        ServerSettings? settings;
        try
        {
            // A JsonException covers bad syntax and also an unknown member, a missing required
            // one, or null in a member declared non-nullable.
            settings = JsonSerializer.Deserialize(text, SettingsJsonContext.File.ServerSettings);
        }
        catch (JsonException e)
        {
            throw unusable(source, e.Message);
        }

        // The bare text null is valid JSON and deserializes without an exception, so it needs its
        // own check.
        if (settings is null)
            throw unusable(source, "the file holds null instead of a configuration object");

        var problem = FindProblem(settings);
        if (problem is not null)
            throw unusable(source, problem);
        return settings;
    }

    private static string Serialize(ServerSettings settings) =>
        JsonSerializer.Serialize(settings, SettingsJsonContext.File.ServerSettings) + "\n";

    /// <summary>
    /// Exception messages often end in a full stop; trimming it keeps the sentence from ending in
    /// two.
    /// </summary>
    private static ServerConfigurationException Unusable(string path, string detail) =>
        new(path, $"The server configuration {path} cannot be used: {detail.TrimEnd('.')}. " +
                  "Mend the file, or move it away to have a new one written on the next start (with a new hash key).");

    /// <summary>
    /// Returns the first problem found, or null when there is none. Null entries inside lists are
    /// looked for here because the serializer's null checks don't reach list elements, and each
    /// such check must come before the entry's members are read.
    /// </summary>
    private static string? FindProblem(ServerSettings s)
    {
        if (!HashKeyPattern().IsMatch(s.HashKey))
            return "\"hashKey\" must be 32 lowercase hexadecimal characters";

        var m = s.Meta;
        if (m.GpCoins <= 0 || m.GpDuration <= 0 || m.ScDuration <= 0)
            return "\"gp_coins\", \"gp_duration\" and \"sc_duration\" must be above 0";
        if (m.ScCoinsMin < 0 || m.ScCoinsMin > m.ScCoinsMax)
            return "\"sc_coins_min\" must be between 0 and \"sc_coins_max\"";

        if (m.Wheel is { } wheel)
        {
            if (wheel.Count is < 2 or > 16 || wheel.Any(w => w is null))
                return "\"wheel\" must hold 2 to 16 segments";
            // The sum is taken in long because summing int throws on overflow: two proportions of
            // 2,000,000,000 come to 4,000,000,000. A proportion of 0 is allowed as long as another
            // segment has more.
            if (wheel.Any(w => w.Multiplier == 0 || w.Proportion < 0) || wheel.Sum(w => (long)w.Proportion) <= 0)
                return "every \"wheel\" segment needs a \"multiplier\" other than 0 and a \"proportion\" of 0 or more, and the proportions must add up to more than 0";
        }

        // Keys travel as bare path segments, so they must not need escaping.
        if (!PathSafeKeyPattern().IsMatch(s.Terms.Key))
            return "the terms \"key\" must be 1 to 64 letters, digits, '.', '_', '-' or '~'";

        // Ordinal, to match the exact comparison in FindProduct: keys differing only in case are
        // two products, while a repeated key would hide the later one.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var product in s.Products)
        {
            if (product is null)
                return "\"products\" holds a null entry";
            if (!PathSafeKeyPattern().IsMatch(product.Key))
                return $"product key \"{product.Key}\" must be 1 to 64 letters, digits, '.', '_', '-' or '~'";
            if (!keys.Add(product.Key))
                return $"product key \"{product.Key}\" appears more than once";
            if (!IsWholeCoins(product.Coins))
                return $"product \"{product.Key}\" must give a whole number of coins above 0";
        }

        // The finite check is needed for NaN, which is not below 0 and would otherwise pass. A
        // burst below 1 is refused even when perSecond is 0.
        if (s.RateLimit is { } limit && (!double.IsFinite(limit.PerSecond) || limit.PerSecond < 0 || limit.Burst < 1))
            return "\"rateLimit\" needs a \"perSecond\" of 0 (no limit) or more and a \"burst\" of 1 or more";
        // Either member may be absent and then passes; the burst is checked whether or not the
        // rate is given.
        if (s.RateLimit is { } address && (address.PerAddressPerSecond is { } rate && (!double.IsFinite(rate) || rate < 0) || address.PerAddressBurst is < 1))
            return "\"rateLimit\" needs a \"perAddressPerSecond\" of 0 (no limit) or more and a \"perAddressBurst\" of 1 or more";

        if (s.NewStrategy.Vars.Any(v => v is null))
            return "\"new_strategy\".\"vars\" holds a null entry";
        return null;
    }

    /// <summary>
    /// The range test refuses NaN and the infinities as well; 1.5 then fails because its floor is
    /// 1.
    /// </summary>
    private static bool IsWholeCoins(double coins) =>
        coins >= 1 && coins <= MaxWholeCoins && Math.Floor(coins) == coins;

    private static bool TryWriteNew(string path, ServerSettings settings)
    {
        try
        {
            Write(path, Serialize(settings), overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Reached only when the target now exists, which means another writer came first.
            // Other failures, such as a full disk with no file there, go on to the caller.
            return false;
        }
    }

    private static void WriteReplacing(string path, string contents) => Write(path, contents, overwrite: true);

    private static void Write(string path, string contents, bool overwrite)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite; // it holds the hash key

        // Written aside and moved into place, so a crash never leaves a half-written file
        // that the next start would refuse.
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            // The inner block closes the stream before the move, since Windows won't move a file
            // held open without sharing.
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(contents));
                // Forces the bytes to disk before the rename, so the final name doesn't come to
                // point at contents a power cut could still lose.
                stream.Flush(flushToDisk: true);
            }

            // The temporary file lies in the same folder, so this is a rename and not a copy.
            // Without overwrite it throws an IOException when the target exists, which TryWriteNew
            // relies on.
            File.Move(temporary, path, overwrite);
        }
        finally
        {
            // After a successful move the temporary name is gone and this does nothing; after a
            // failure it clears the leftover.
            File.Delete(temporary);
        }
    }

    private static WheelSegment Segment(int multiplier, int proportion) => new() { Multiplier = multiplier, Proportion = proportion };

    /// <summary>
    /// Each call draws a new hash key, so two results are never interchangeable. The values must
    /// satisfy FindProblem, because the next start reads them back through it. The wheel repeats
    /// the segments of the game's WheelTable.Default as a separate copy.
    /// </summary>
    internal static ServerSettings CreateDefault() => new()
    {
        HashKey = RandomNumberGenerator.GetHexString(32, lowercase: true),
        Meta = new Meta
        {
            GpCoins = 5_000,
            GpDuration = 3_600,
            ScCoinsMax = 20_000,
            ScCoinsMin = 1_000,
            ScDuration = 7_200,
            Wheel =
            [
                Segment(1, 30), Segment(5, 14), Segment(-1, 10), Segment(2, 24),
                Segment(10, 6), Segment(-2, 5), Segment(3, 20), Segment(50, 1),
            ],
        },
        Subscription = new Subscription
        {
            ProductId = "kestrel.vip.weekly",
            Key = "vip_weekly",
            Coins = 50_000,
            TrialPeriod = 3,
            IsVip = false,
            Title = "VIP Club",
            Price = 2.99,
        },
        Products =
        [
            Pack("Stack of Chips", "kestrel.chips.10k", "chips_10k", 0.99, 10_000, false),
            Pack("Rack of Chips", "kestrel.chips.60k", "chips_60k", 4.99, 60_000, false),
            Pack("Case of Chips", "kestrel.chips.150k", "chips_150k", 9.99, 150_000, true),
            Pack("Chest of Chips", "kestrel.chips.350k", "chips_350k", 19.99, 350_000, false),
            Pack("Vault of Chips", "kestrel.chips.1m", "chips_1m", 49.99, 1_000_000, false),
        ],
        Terms = new Terms
        {
            Key = "terms-1",
            Text = "Welcome to Kestrel Hold'em.\n\n" +
                   "The chips in this game are virtual. They have no cash value and cannot be exchanged for money, " +
                   "goods or prizes; the game is for entertainment only and offers no real-money gambling.\n\n" +
                   "To deliver bonus chips, the game sends its server an identifier made for this installation, " +
                   "whether the device is a tablet, and your chip count whenever it changes. Nothing else about you " +
                   "is sent.\n\n" +
                   "By pressing OK you accept these terms.",
        },
        NewStrategy = new NewStrategy { Name = "default", Vars = [] },
        RateLimit = new RateLimitSettings
        {
            PerSecond = RateLimitSettings.DefaultPerSecond,
            Burst = RateLimitSettings.DefaultBurst,
            PerAddressPerSecond = RateLimitSettings.DefaultPerAddressPerSecond,
            PerAddressBurst = RateLimitSettings.DefaultPerAddressBurst,
        },
    };

    private static Product Pack(string title, string productId, string key, double price, double coins, bool mostPopular) =>
        new() { Title = title, ProductId = productId, Key = key, Price = price, Coins = coins, MostPopular = mostPopular };

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex HashKeyPattern();

    /// <summary>
    /// The hyphen stands last in the brackets so that it means itself and not a range.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9._~-]{1,64}$")]
    private static partial Regex PathSafeKeyPattern();
}
