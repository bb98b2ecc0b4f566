using System.Numerics;
using AppCore.Engine;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;
using AppCore.Profile;

namespace AppCore.Shell;

/// <summary>The avatar with its frame and the two arrows, shared by the profile editor and the first-run name entry.</summary>
internal sealed class AvatarPicker
{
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

    /// <summary>Shows avatar <paramref name="index"/> of <paramref name="avatars"/>; nothing for a position outside the list.</summary>
    public void Show(AvatarSettings[] avatars, int index) =>
        Avatar.Sprite = (uint)index < (uint)avatars.Length ? avatars[index].sprite : null;

    /// <summary>Shows the avatar one step from <paramref name="index"/> and returns its position.</summary>
    public int Turn(AvatarSettings[] avatars, int index, int step)
    {
        var next = Step(index, step, avatars.Length);
        Show(avatars, next);
        return next;
    }

    /// <summary>The position one step from <paramref name="index"/>, wrapping at both ends.</summary>
    public static int Step(int index, int step, int count) => count <= 0 ? 0 : ((index + step) % count + count) % count;
}
