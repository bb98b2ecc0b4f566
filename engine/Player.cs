namespace AppCore.Engine;

/// <summary>A player seated at the table. Only the engine changes a player; everyone else reads.</summary>
public class Player
{
    /// <summary>Seat number and id at the table: 0 to 5 for bots, 6 for the human player.</summary>
    public int id { get; internal set; }

    /// <summary>Display name. It is shown, never used as a key: two players may carry the same name.</summary>
    public string nickname { get; internal set; } = "";

    /// <summary>The picture shown for the player; none for a seat without one (a headless run).</summary>
    public AvatarSettings? avatar { get; internal set; }

    /// <summary>Raised with the new stack every time <see cref="money"/> is set, even to the same value.</summary>
    public event Action<long>? OnMoneyChanged;

    /// <summary>Seat position used for moving the dealer button; equal to <see cref="id"/>.</summary>
    public int position { get; internal set; }

    private long _money;

    public Player() { }

    public Player(int id, string nickname, AvatarSettings? avatar, bool isPlaying)
    {
        this.id = id;
        this.nickname = nickname;
        this.avatar = avatar;
    }

    /// <summary>The player's stack at the table.</summary>
    public long money
    {
        get => _money;
        internal set
        {
            _money = value;
            OnMoneyChanged?.Invoke(value);
        }
    }

    public override string ToString() => $"{nickname}#{id}";
}
