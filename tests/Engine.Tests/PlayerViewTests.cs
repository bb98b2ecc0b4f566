/*
 * Checks what a bot can learn about a table through PlayerView and SeatState. One test walks the
 * two types by reflection and fails if a public member's type leads to an engine object. The
 * others play scripted hands on a TestTable and compare what one seat's view shows before and
 * after folds, a showdown and changes of seating. Expand serves the reflection test by unpacking
 * nested types.
 */
using System.Reflection;
using AppCore.Engine;

namespace Engine.Tests;

public class PlayerViewTests
{
    /// <summary>
    /// Two hole cards per seat in seat order, then the five board cards: seat 0 gets the aces, seat
    /// 1 the kings, seat 2 gets 2c 7h.
    /// </summary>
    private static readonly string[] Deck = ["As", "Ad", "Ks", "Kd", "2c", "7h", "3c", "8d", "9h", "Jc", "4s"];

    // The engine's own records, any of which leads to every seat's hole cards.
    private static readonly Type[] Records = [typeof(Player), typeof(Pot), typeof(HandView), typeof(PokerGame)];

    [Theory]
    [InlineData(typeof(PlayerView))]
    [InlineData(typeof(SeatState))]
    public void A_seat_view_hands_out_no_engine_record(Type view)
    {
        var members = view.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
        // Constructors fall to the last arm and add nothing, so a view may be built from an engine
        // object without failing here.
        var handedOut = members.SelectMany(m => m switch
        {
            PropertyInfo p => [p.PropertyType],
            MethodInfo mi => mi.GetParameters().Select(a => a.ParameterType).Append(mi.ReturnType),
            FieldInfo f => [f.FieldType],
            EventInfo e => [e.EventHandlerType!],
            _ => Array.Empty<Type>(),
        });
        // IsAssignableFrom also catches types derived from a listed one.
        var reached = handedOut.SelectMany(Expand).Where(t => Records.Any(r => r.IsAssignableFrom(t))).Distinct().ToList();
        Assert.Empty(reached);
    }

    [Fact]
    public void A_seat_sees_its_own_cards_and_another_seats_only_once_shown_at_a_showdown()
    {
        using var t = new TestTable([300, 700, 1000], deck: Deck).Begin();
        var mine = t.Game.PlayerView(1);
        Assert.Equal(["Ks", "Kd"], mine.HoleCards);
        Assert.Empty(mine.ShownCards(0));
        // The blinds are 50 and 100 with the button on seat 0, so seats 1 and 2 have already paid.
        Assert.Equal([300 - 0, 700 - 50, 1000 - 100], mine.Seats.Select(s => s.Money));

        // Out of turn the seat's action is ignored.
        mine.Act(-1, BetType.FOLD);
        Assert.False(t[1].IsFolded);

        // Seats 0 and 1 go all in and seat 2 folds, so the board is run out with no more turns.
        // Seat 2's cards stay hidden because it folded.
        t.Act(0, 300);
        t.Act(1, 700 - 50);
        t.Act(2, -1);
        Assert.False(t.Game.Hand.IsPlaying);
        Assert.Equal(["As", "Ad"], mine.ShownCards(0));
        Assert.Empty(mine.ShownCards(2));
    }

    [Fact]
    public void The_seats_a_bot_reads_follow_every_change_of_the_seating()
    {
        using var t = new TestTable([300, 700, 1000]);
        var view = t.Game.PlayerView(0);
        var before = view.Seats;
        // The same list comes back while the seating is unchanged; a change must produce a new
        // list, not edit this one.
        Assert.Same(before, view.Seats);
        Assert.Equal([0, 1, 2], before.Select(s => s.Id));

        t.Game.RemovePlayer(t[1]);
        Assert.Equal([0, 2], view.Seats.Select(s => s.Id));
        t.Game.AddPlayer(new HandPlayer(1, "New", null, false, 500, 1));
        Assert.Equal([0, 1, 2], view.Seats.Select(s => s.Id));
        Assert.Equal("New", view.Seats[1].Nickname);
        t.Game.SetPlayers([t[0]]);
        Assert.Equal([0], view.Seats.Select(s => s.Id));
        // What was read before the changes stays as it was read.
        Assert.Equal([0, 1, 2], before.Select(s => s.Id));
        Assert.Equal("P1", before[1].Nickname);
    }

    [Fact]
    public void A_hand_won_by_folds_shows_no_card()
    {
        using var t = new TestTable([1000, 1000, 1000], deck: Deck).Begin();
        var ended = new List<bool>();
        var view = t.Game.PlayerView(2);
        view.HandEnded += ended.Add;
        t.Act(0, -1);
        t.Act(1, -1);
        Assert.Equal([false], ended);
        Assert.All(t.Players, p => Assert.Empty(view.ShownCards(p.id)));
    }

    /// <summary>
    /// Yields the type itself, then what arrays, by-ref types and generics wrap, at any depth:
    /// List&lt;Pot[]&gt; gives List&lt;Pot[]&gt;, Pot[] and Pot.
    /// </summary>
    private static IEnumerable<Type> Expand(Type type)
    {
        yield return type;
        if (type.HasElementType)
            foreach (var inner in Expand(type.GetElementType()!)) yield return inner;
        foreach (var argument in type.GenericTypeArguments)
            foreach (var inner in Expand(argument)) yield return inner;
    }
}
