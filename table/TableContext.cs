using AppCore.Engine;
using AppCore.Platform;
using AppCore.Platform.Logging;
using AppCore.Platform.Randomness;
using AppCore.Platform.Storage;
using AppCore.Profile;
using AppCore.Shell;
using AppCore.Table.Controls;
using AppCore.Table.History;

namespace AppCore.Table;

/// <summary>
/// The pieces of one open table, handed to every view of it when it is made: the scene-lifetime director, seating,
/// controls and hand engine, and the app-lifetime services they use. A new table scene makes a new context, so
/// nothing of a closed table is ever reached through it.
/// </summary>
public sealed class TableContext
{
    public required Stage Stage { get; init; }
    public required UserProfile Profile { get; init; }
    public required ProfileStore ProfileStore { get; init; }
    public required SoundManager Sound { get; init; }
    public required GameManager GameManager { get; init; }
    public required PopupOpener Popups { get; init; }
    public required TableCapture Capture { get; init; }
    public required IKeyValueStore Store { get; init; }
    public required ITableStore ChipStore { get; init; }
    public required IRandom Random { get; init; }

    /// <summary>The deck the player chose and the speed the table animates at.</summary>
    public required PlayerOptions Options { get; init; }
    public ILog Log => Stage.Log;

    /// <summary>Where finished hands are written; none keeps no history.</summary>
    public HandHistory? History { get; init; }

    /// <summary>
    /// A context for a table on <paramref name="stage"/>, each app-lifetime piece the one registered on its services;
    /// a missing one throws. Finished hands go to <paramref name="history"/>, none keeping no history.
    /// </summary>
    public static TableContext FromServices(Stage stage, HandHistory? history = null)
    {
        var services = stage.Services;
        return new TableContext
        {
            Stage = stage,
            Profile = services.Get<UserProfile>(),
            ProfileStore = services.Get<ProfileStore>(),
            Sound = services.Get<SoundManager>(),
            GameManager = services.Get<GameManager>(),
            Popups = services.Get<PopupOpener>(),
            Capture = services.Get<TableCapture>(),
            Store = services.Get<IKeyValueStore>(),
            ChipStore = services.Get<ITableStore>(),
            Random = stage.Device.Random,
            Options = services.Get<PlayerOptions>(),
            History = history,
        };
    }

    public PokerGame Game { get; internal set; } = null!;
    public PokerManager Manager { get; internal set; } = null!;
    public PokerTable Table { get; internal set; } = null!;
    public TableControls Controls { get; internal set; } = null!;

    /// <summary>The sit-and-go played at this table; none at a level's table.</summary>
    public AppCore.Table.Tournament.TournamentTable? Tournament { get; internal set; }

    /// <summary>Keeps the player's chips of the hand in play, and what settles it, on the disk.</summary>
    public HandInPlay HandInPlay { get; internal set; } = null!;

    /// <summary>Calls that reached a seat view after it was destroyed; a table whose subscriptions end with its views has none.</summary>
    public int EventsToDestroyedViews { get; private set; }

    /// <summary>True when <paramref name="view"/> is still alive; a call for a destroyed one is counted and dropped.</summary>
    public bool Reached(AppCore.Platform.Nodes.Node view)
    {
        if (!view.IsDestroyed) return true;
        EventsToDestroyedViews++;
        return false;
    }

    /// <summary>Plays a named effect through the sound manager.</summary>
    public void Play(string sound) => Sound.PlaySound(sound);
}

/// <summary>
/// The chip store as the table opens it. The game opens the shell's store with the backend's products; a headless
/// run stands in with a store that sells at once.
/// </summary>
public interface ITableStore
{
    /// <summary>Opens the store; <paramref name="closed"/> runs once it has closed, whatever was bought.</summary>
    void Open(Action? closed);
}
