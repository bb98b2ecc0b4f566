using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Logging;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;
using AppCore.Shell;

namespace AppCore.Table.Board;

/// <summary>The row of pots in the middle of the table, rebuilt from the engine's pot list.</summary>
public sealed class PotsView : Node
{
    private const float Spacing = 200f;

    public readonly Func<PotView> item;
    public readonly List<PotView> pots = new();
    public readonly Node transPots;

    /// <summary>Writes the pots in full, as a sit-and-go's few chips are; the short text otherwise.</summary>
    public bool WholeChips { get; set; }

    public PotsView(ResourceLibrary resources) : base(nameof(PotsView))
    {
        transPots = AddChild(new Node("Pots"));
        item = () => new PotView(resources);
    }

    public void CreatPots(IReadOnlyList<Pot> engine)
    {
        Clear();
        for (var i = 0; i < engine.Count; i++)
        {
            var view = transPots.AddChild(item());
            view.WholeChips = WholeChips;
            view.Position = new Vector2((i - (engine.Count - 1) / 2f) * Spacing, 0);
            view.ParseData(engine[i]);
            pots.Add(view);
        }
    }

    public void Clear()
    {
        foreach (var pot in pots)
            if (!pot.IsDestroyed) pot.Destroy();
        pots.Clear();
    }
}
