using AppCore.Platform.Resources;

namespace AppCore.Engine;

/// <summary>One entry of the avatar table. Avatars are compared by identity, never by content.</summary>
public sealed class AvatarSettings
{
    /// <summary>The avatar picture.</summary>
    public Sprite? sprite;

    public AvatarSettings() { }

    public AvatarSettings(Sprite? sprite) => this.sprite = sprite;
}
