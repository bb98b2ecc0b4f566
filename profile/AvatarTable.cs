using AppCore.Engine;
using AppCore.Platform.Resources;

namespace AppCore.Profile;

/// <summary>The configured avatars the player chooses from and the bots are dressed in.</summary>
public sealed class AvatarTable
{
    /// <summary>The avatars; an avatar's index here is what the profile record stores.</summary>
    public AvatarSettings[] avatars;

    /// <summary>Makes an avatar table from the given avatars.</summary>
    public AvatarTable(AvatarSettings[] avatars) => this.avatars = avatars;

    /// <summary>
    /// The game's avatars, one per picture "Avatars/0" to "Avatars/11", taken from <paramref name="resources"/> when
    /// given (otherwise references by resource path that a renderer resolves).
    /// </summary>
    public static AvatarTable CreateDefault(ResourceLibrary? resources = null) =>
        new(Enumerable.Range(0, ArtCatalog.AvatarCount)
            .Select(i => new AvatarSettings(LevelTable.Picture(resources, ArtCatalog.Avatar(i))))
            .ToArray());
}
