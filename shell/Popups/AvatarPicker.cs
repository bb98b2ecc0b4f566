using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>
/// The avatar with its frame and the two arrows that step through the avatars, wrapping at both ends; shared by the
/// profile editor and the first-run name entry.
/// </summary>
internal sealed class AvatarPicker
{
    private Func<bool> _canStep = () => false;
    private Action _stepped = () => { };

    public AvatarPicker(Node parent, ResourceLibrary resources, float y)
    {
        Frame = parent.AddChild(new Image(resources.GetSprite(ArtCatalog.AvatarFrame), "AvatarFrame") { RaycastTarget = false });
        Frame.Size = new Vector2(132, 132);
        Frame.Position = new Vector2(0, y);
        Avatar = parent.AddChild(new Image(null, "Avatar") { RaycastTarget = false, Size = new Vector2(118, 118), PreserveAspect = true });
        Avatar.Position = new Vector2(0, y);
        Left = parent.AddChild(Ui.IconButton(resources, "blue", "<", 58, "LeftArrow"));
        Left.Position = new Vector2(-160, y);
        Right = parent.AddChild(Ui.IconButton(resources, "blue", ">", 58, "RightArrow"));
        Right.Position = new Vector2(160, y);
    }

    public Image Frame { get; }
    public Image Avatar { get; }
    public Button Left { get; }
    public Button Right { get; }

    /// <summary>The avatars to choose from.</summary>
    public AvatarSettings[] Avatars { get; private set; } = [];

    /// <summary>The position of the avatar shown in <see cref="Avatars"/>.</summary>
    public int Index { get; private set; }

    /// <summary>
    /// Shows avatar <paramref name="index"/> of <paramref name="avatars"/> and lets the arrows step from it. A step is
    /// taken only while <paramref name="canStep"/> says so, and <paramref name="stepped"/> hears it first (the click).
    /// </summary>
    public void Start(AvatarSettings[] avatars, int index, Func<bool> canStep, Action stepped)
    {
        Avatars = avatars;
        Index = index;
        _canStep = canStep;
        _stepped = stepped;
        Show(avatars, index);
        Left.Clicked += () => Step(-1);
        Right.Clicked += () => Step(1);
    }

    /// <summary>Shows avatar <paramref name="index"/> of <paramref name="avatars"/>; nothing for a position outside the list.</summary>
    public void Show(AvatarSettings[] avatars, int index) =>
        Avatar.Sprite = (uint)index < (uint)avatars.Length ? avatars[index].sprite : null;

    private void Step(int step)
    {
        if (!_canStep()) return;
        _stepped();
        Index = Step(Index, step, Avatars.Length);
        Show(Avatars, Index);
    }

    /// <summary>The position one step from <paramref name="index"/>, wrapping at both ends.</summary>
    public static int Step(int index, int step, int count) => count <= 0 ? 0 : ((index + step) % count + count) % count;
}
