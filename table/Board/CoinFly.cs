using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Randomness;
using AppCore.Platform.Resources;
using AppCore.Platform.Tweens;
using AppCore.Profile;

namespace AppCore.Table.Board;

/// <summary>A stream of coins flying from one point to another, one every 0.05 s for <see cref="inTime"/> seconds.</summary>
public sealed class CoinFly : Node
{
    private const double SpawnGap = 0.05;

    public float inTime = 5f;
    public readonly Func<Node> objFly;
    public Vector2 startPos;
    public Vector2 endPos;
    public Vector2 scale = Vector2.One;
    public string? sound;
    public float counttime;
    private readonly IRandom _random;
    private readonly Action<string>? _play;

    public CoinFly(ResourceLibrary resources, IRandom random, Action<string>? play = null) : base(nameof(CoinFly))
    {
        var coin = resources.GetSprite(ArtCatalog.Coin);
        objFly = () => new Image(coin, "Coin") { RaycastTarget = false };
        _random = random;
        _play = play;
    }

    /// <summary>Coins in flight now.</summary>
    public int CoinsFlying => Children.Count;

    /// <summary>Coins spawned since the last <see cref="RunAnim"/>.</summary>
    public int CoinsSpawned { get; private set; }

    public void RunAnim(float intime)
    {
        inTime = intime;
        counttime = 0;
        CoinsSpawned = 0;
        Spawn();
        if (sound != null) _play?.Invoke(sound);
    }

    public void UpdatePos(Vector2 start, Vector2 end) => RunAnim(5);

    private void Spawn()
    {
        counttime += (float)SpawnGap;
        CoinsSpawned++;
        var coin = AddChild(objFly());
        coin.Scale = scale;
        coin.WorldPosition = startPos + new Vector2(_random.Range(-10f, 10f), _random.Range(-10f, 10f));
        var longest = Math.Max(0.5f, inTime * 0.5f);
        var duration = _random.Range(0.5f, longest);
        coin.MoveWorldTo(endPos, duration).SetEase(Ease.InOutSine).Then(coin.Destroy);
        // Flat coins can only turn in the picture's plane; two full turns read as a coin spinning through the air.
        coin.RotateTo(720f, duration).SetEase(Ease.Linear);
        if (counttime <= inTime) After(SpawnGap, Spawn);
    }
}
