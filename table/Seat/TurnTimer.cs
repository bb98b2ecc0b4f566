using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Table.Seat;

/// <summary>
/// The ring around a seat's avatar that empties over the turn's time. A ring given a clock to follow shows that clock
/// instead of counting by itself, and once the turn's own time is gone it shows the time bank in its own colour.
/// </summary>
public sealed class TurnTimer : Node, IFrameUpdate
{
    public readonly Image imgBorder;
    public float totalTime;
    public float time;
    public bool isCounting;
    private Func<TurnClock?>? _follow;

    /// <summary>The ring colour while a turn runs on the time bank.</summary>
    public static readonly Color BankColour = new(0.35f, 0.75f, 1f);

    /// <summary>Shows what <paramref name="clock"/> tells while a turn is counted; none from it counts by itself.</summary>
    public void Follow(Func<TurnClock?> clock) => _follow = clock;

    /// <summary>True while the ring shows the time bank.</summary>
    public bool ShowsTimeBank { get; private set; }

    public TurnTimer(ResourceLibrary resources) : base(nameof(TurnTimer))
    {
        imgBorder = AddChild(new Image(resources.GetSprite(ArtCatalog.Ring), "Ring")
        {
            Position = new Vector2(0, 8),
            FillMethod = FillMethod.Radial360,
            FillAmount = 0,
            RaycastTarget = false,
        });
    }

    public void OnTurn(float seconds)
    {
        totalTime = seconds;
        time = 0;
        isCounting = true;
        imgBorder.FillAmount = 1;
        imgBorder.Color = Color.White;
    }

    public void OnEndTurn() => Clear();

    public void Clear()
    {
        isCounting = false;
        ShowsTimeBank = false;
        imgBorder.FillAmount = 0;
    }

    public void FrameUpdate(float deltaTime)
    {
        if (isCounting && _follow?.Invoke() is { } clock)
        {
            ShowsTimeBank = clock.OnBank;
            imgBorder.FillAmount = Math.Clamp(clock.Fill, 0f, 1f);
            imgBorder.Color = clock.OnBank ? BankColour : Running(imgBorder.FillAmount);
            return;
        }
        if (!isCounting || time > totalTime || totalTime <= 0) return;
        time += deltaTime;
        var fill = Math.Max(0f, 1f - time / totalTime);
        imgBorder.FillAmount = fill;
        imgBorder.Color = Running(fill);
    }

    // Gold turning red as the time runs out.
    private static Color Running(float fill) => new(1f, 0.35f + 0.65f * fill, 0.3f + 0.5f * fill);
}

/// <summary>What a followed clock shows: the part of the time left, and whether that is the time bank's.</summary>
public readonly record struct TurnClock(float Fill, bool OnBank);
