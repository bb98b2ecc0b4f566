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

    public static ServerSettings LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
            return Read(path);

        var fresh = CreateDefault();
        if (TryWriteNew(path, fresh))
            return fresh;

        // Someone else wrote the file between our check and our write: theirs is the one that counts.
        return Read(path);
    }

    public static ServerSettings Read(string path)
    {
        ServerSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize(File.ReadAllText(path), SettingsJsonContext.File.ServerSettings);
        }
        catch (JsonException e)
        {
            throw Unusable(path, e.Message);
        }
        catch (IOException e)
        {
            throw Unusable(path, e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            throw Unusable(path, e.Message);
        }

        if (settings is null)
            throw Unusable(path, "the file holds null instead of a configuration object");

        var problem = FindProblem(settings);
        if (problem is not null)
            throw Unusable(path, problem);
        return settings;
    }

    private static ServerConfigurationException Unusable(string path, string detail) =>
        new(path, $"The server configuration {path} cannot be used: {detail.TrimEnd('.')}. " +
                  "Mend the file, or move it away to have a new one written on the next start (with a new hash key).");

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
            if (wheel.Any(w => w.Multiplier == 0 || w.Proportion < 0) || wheel.Sum(w => (long)w.Proportion) <= 0)
                return "every \"wheel\" segment needs a \"multiplier\" other than 0 and a \"proportion\" of 0 or more, and the proportions must add up to more than 0";
        }

        // Keys travel as bare path segments, so they must not need escaping.
        if (!PathSafeKeyPattern().IsMatch(s.Terms.Key))
            return "the terms \"key\" must be 1 to 64 letters, digits, '.', '_', '-' or '~'";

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

        if (s.NewStrategy.Vars.Any(v => v is null))
            return "\"new_strategy\".\"vars\" holds a null entry";
        return null;
    }

    private static bool IsWholeCoins(double coins) =>
        coins >= 1 && coins <= MaxWholeCoins && Math.Floor(coins) == coins;

    private static bool TryWriteNew(string path, ServerSettings settings)
    {
        var json = JsonSerializer.Serialize(settings, SettingsJsonContext.File.ServerSettings);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite; // it holds the hash key

        // Written aside and moved into place, so a crash never leaves a half-written file
        // that the next start would refuse.
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(json + "\n"));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static WheelSegment Segment(int multiplier, int proportion) => new() { Multiplier = multiplier, Proportion = proportion };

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
    };

    private static Product Pack(string title, string productId, string key, double price, double coins, bool mostPopular) =>
        new() { Title = title, ProductId = productId, Key = key, Price = price, Coins = coins, MostPopular = mostPopular };

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex HashKeyPattern();

    [GeneratedRegex("^[A-Za-z0-9._~-]{1,64}$")]
    private static partial Regex PathSafeKeyPattern();
}
