using AppCore.Platform.Randomness;
using AppCore.Shell;

namespace AppCore.Bonus;

/// <summary>What one wheel segment shows: its label and the picture beside it.</summary>
public sealed class WheelPart
{
    /// <summary>The label painted on the segment.</summary>
    public string text = "";

    /// <summary>The name of the segment's picture; empty for none.</summary>
    public string image = "";
}

/// <summary>One segment of the lucky wheel: what it pays and how often it wins.</summary>
public sealed class PrizeInfo
{
    /// <summary>The segment's display object.</summary>
    public WheelPart part = new();

    /// <summary>The picture the segment shows.</summary>
    public string prizeImage = "";

    /// <summary>Above 0: that many times the base prize in chips; below 0: that many free spins; 0: nothing.</summary>
    public int multiplier;

    /// <summary>The segment's weight in the draw.</summary>
    public int proportion;
}

/// <summary>
/// The prize side of the lucky wheel: labels the segments and draws a weighted result, the segment the wheel is
/// then sent to rest on.
/// </summary>
public sealed class WheelRatio
{
    private readonly IRandom _random;
    private bool _started;

    /// <summary>The chip unit of the prizes.</summary>
    public long basePrize = 10000;

    /// <summary>The segments in wheel order.</summary>
    public List<PrizeInfo> prizes = new();

    /// <summary>Cumulative weight bounds: 0, w0, w0+w1, …, sum.</summary>
    public List<float> map = new();

    /// <summary>The sum of all weights.</summary>
    public int sum;

    /// <summary>Makes the wheel's prize side over <paramref name="prizes"/>; it draws with <paramref name="random"/>.</summary>
    public WheelRatio(IRandom random, IEnumerable<PrizeInfo> prizes, long basePrize = 10000)
    {
        _random = random;
        this.prizes = prizes.ToList();
        this.basePrize = basePrize;
    }

    /// <summary>Labels every segment and builds the weight map; runs once, on first use.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        sum = 0;
        foreach (var p in prizes) sum += Math.Max(0, p.proportion);
        map = new List<float> { 0 };
        var running = 0;
        foreach (var p in prizes)
        {
            p.part.text = Label(p.multiplier, basePrize);
            p.part.image = p.prizeImage;
            running += Math.Max(0, p.proportion);
            map.Add(running);
        }
    }

    /// <summary>Labels the segments and builds the weight map again, after the segments were replaced.</summary>
    public void Restart()
    {
        _started = false;
        Start();
    }

    /// <summary>The label of a segment paying <paramref name="multiplier"/>.</summary>
    public static string Label(int multiplier, long basePrize) =>
        multiplier < 0 ? $"{-(long)multiplier} spin" : MoneyText.ParseMoney(multiplier * basePrize);

    /// <summary>
    /// Draws the winning segment's index; <paramref name="prize"/> is its chips (multiplier × base prize) when the
    /// multiplier is at least 1, else the multiplier itself (negative: free spins).
    /// </summary>
    public int GetWheelResult(out long prize)
    {
        Start();
        prize = 0;
        if (prizes.Count == 0) return -1;
        var r = _random.Range(0, sum + 1);
        // The draw's top value falls in no interval; it goes to the last segment, whatever the wheel's size.
        var result = prizes.Count - 1;
        for (var i = 0; i < map.Count - 1; i++)
        {
            if (map[i] <= r && r < map[i + 1])
            {
                result = i;
                break;
            }
        }
        var m = prizes[result].multiplier;
        prize = m >= 1 ? m * basePrize : m;
        return result;
    }
}
