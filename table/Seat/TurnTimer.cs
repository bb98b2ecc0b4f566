using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Table.Seat;

/// <summary>The ring around a seat's avatar that empties over the turn's time.</summary>
public sealed class TurnTimer : Node, IFrameUpdate
{
    public readonly Image imgBorder;
    public float totalTime;
    public float time;
    public bool isCounting;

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
        imgBorder.FillAmount = 0;
    }

    public void FrameUpdate(float deltaTime)
    {
        if (!isCounting || time > totalTime || totalTime <= 0) return;
        time += deltaTime;
        var fill = Math.Max(0f, 1f - time / totalTime);
        imgBorder.FillAmount = fill;
        // Gold turning red as the time runs out.
        imgBorder.Color = new Color(1f, 0.35f + 0.65f * fill, 0.3f + 0.5f * fill);
    }
}
