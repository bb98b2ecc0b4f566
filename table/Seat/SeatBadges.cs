/*
 * Shows one badge image that carries a seat's role and then its latest action, beside a separate
 * dealer marker. The constructor pairs catalog names with sprites and indexes them by enum name;
 * OnStatus looks its text up there and swaps the picture. SeatView sends the player's status when
 * a hand starts and the action name after a turn, and Clear hides both images between hands.
 */
using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Table.Seat;

/// <summary>A seat's badge: its role at the start of the hand, then its last action; and the dealer marker.</summary>
public sealed class SeatBadges : Node
{
    /// <summary>
    /// Matching goes by member name: catalog names are parsed into this enum and the lookup keys
    /// are its ToString, so renaming a member loses its badge.
    /// </summary>
    public enum Type
    {
        PLAYER = 0,
        DEALER = 1,
        SMALL_BLIND = 2,
        BIG_BLIND = 3,
        DEALER_BIGBLIND = 4,
        CHECK = 5,
        CALL = 6,
        RAISE = 7,
        ALLIN = 8,
        FOLD = 9,
        DEALER_SMALLBLIND = 10,
    }

    public sealed class StatusModel(Type type, Sprite? spr)
    {
        public Type type = type;
        public Sprite? spr = spr;
    }

    private const float DealerOffset = 66;

    public readonly Image imgStatus;
    public readonly Image dealer;
    public readonly List<StatusModel> models = new();
    public Dictionary<string, StatusModel>? dic;

    public SeatBadges(ResourceLibrary resources) : base(nameof(SeatBadges))
    {
        imgStatus = AddChild(new Image(null, "Badge") { Position = new Vector2(0, 78), RaycastTarget = false, Active = false });
        dealer = AddChild(new Image(resources.GetSprite(ArtCatalog.DealerButton), "Dealer") { Position = new Vector2(-DealerOffset, 48), RaycastTarget = false, Active = false });
        // The template has no pictures for PLAYER and NONE, so the earlier badge stays for them.
        foreach (var name in ArtCatalog.BadgeNames)
        {
            // DEALER has its own image, and a name the enum lacks could never be looked up.
            if (name == "DEALER" || !Enum.TryParse<Type>(name, out var type)) continue;
            models.Add(new StatusModel(type, resources.GetSprite(ArtCatalog.Badge(name))));
        }
        BuildDictionary();
    }

    /// <summary>Puts the dealer button on <paramref name="side"/> of the avatar.</summary>
    public void HangBadges(BadgeSide side) => dealer.Position = dealer.Position with { X = side == BadgeSide.Left ? -DealerOffset : DealerOffset };

    public void OnStatus(string type)
    {
        // Only the exact text DEALER lights the marker, leaving the badge alone;
        // DEALER_SMALLBLIND, for one, is looked up as a badge.
        if (type == "DEALER")
        {
            dealer.Active = true;
            return;
        }
        var sprite = GetSpriteByType(type);
        if (sprite == null) return;
        imgStatus.Sprite = sprite;
        imgStatus.SetNativeSize();
        imgStatus.Active = true;
    }

    public Sprite? GetSpriteByType(string type)
    {
        if (dic == null) BuildDictionary();
        return dic!.TryGetValue(type, out var model) ? model.spr : null;
    }

    public void Clear()
    {
        imgStatus.Active = false;
        dealer.Active = false;
    }

    /// <summary>
    /// The index is a snapshot: a model added to the list later is found only after a rebuild.
    /// TryAdd keeps the first model of a repeated type instead of throwing.
    /// </summary>
    private void BuildDictionary()
    {
        dic = new Dictionary<string, StatusModel>();
        foreach (var model in models) dic.TryAdd(model.type.ToString(), model);
    }
}
