namespace AppCore.Engine;

/// <summary>A player seated at the table.</summary>
public class Player
{
    /// <summary>Seat number and id at the table: 0 to 5 for bots, 6 for the human player.</summary>
    public int id;

    /// <summary>Display name; also the player's key at showdown, so the names at one table are distinct.</summary>
    public string nickname = "";

    public AvatarSettings? avatar;

    /// <summary>Raised with the new stack every time <see cref="money"/> is set, even to the same value.</summary>
    public event Action<long>? OnMoneyChanged;

    /// <summary>Seat position used for moving the dealer button; equal to <see cref="id"/>.</summary>
    public int position;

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
        set
        {
            _money = value;
            OnMoneyChanged?.Invoke(value);
        }
    }

    public override string ToString() => $"{nickname}#{id}";
}
