using AppCore.Engine;
using AppCore.Platform.Resources;

namespace AppCore.Profile;

/// <summary>The configured avatars the player chooses from and the bots are dressed in.</summary>
public sealed class AvatarTable
{
    /// <summary>The number of avatars of the default table.</summary>
    public const int DefaultCount = 12;

    /// <summary>The avatars; an avatar's index here is what the profile record stores.</summary>
    public AvatarSettings[] avatars;

    /// <summary>Makes an avatar table from the given avatars.</summary>
    public AvatarTable(AvatarSettings[] avatars) => this.avatars = avatars;

    /// <summary>The game's avatars, one per picture "Avatars/0" to "Avatars/11".</summary>
    public static AvatarTable CreateDefault() =>
        new(Enumerable.Range(0, DefaultCount).Select(i => new AvatarSettings(new Sprite($"Avatars/{i}"))).ToArray());
}
