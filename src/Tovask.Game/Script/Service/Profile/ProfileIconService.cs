namespace tovask;

/// <summary>
/// Which profile icon an id names, whether the player has unlocked it and which sprite of the "ProfileImage" atlas shows
/// it, for every view that draws a profile icon and for the icon request's local server (which asks with the server's
/// own account records). An id the table does not know shows the fallback icon, the first visible one. Stateless;
/// main thread.
/// </summary>
public static class ProfileIconService
{
    public const string AtlasKey = "ProfileImage";

    public static bool TryGet(int iconId, out ProfileIconData? data)
    {
        data = iconId >= 1 && TableBootstrap.IsCreated ? TableBootstrap.ProfileIcon.Get(iconId) : null;
        return data != null;
    }

    public static bool IsConditionUnlocked(ProfileIconCondition condition) => IsConditionUnlocked(condition, GameContext.Repository);

    public static bool IsConditionUnlocked(ProfileIconCondition condition, UserDataRepository? repository) => condition.conditionType switch
    {
        ProfileIconConditionType.Always => true,
        ProfileIconConditionType.CharacterOwned => IsCharacterOwned(condition.conditionValue, repository),
        _ => false,
    };

    public static bool IsUnlocked(ProfileIconData? data) => IsUnlocked(data, GameContext.Repository);

    /// <summary>True when every condition of the icon holds for <paramref name="repository"/> (no conditions: true).</summary>
    public static bool IsUnlocked(ProfileIconData? data, UserDataRepository? repository)
    {
        if (data == null)
        {
            return false;
        }

        foreach (var condition in data.Conditions)
        {
            if (!IsConditionUnlocked(condition, repository))
            {
                return false;
            }
        }

        return true;
    }

    public static bool IsCharacterOwned(int characterId) => IsCharacterOwned(characterId, GameContext.Repository);

    public static bool IsCharacterOwned(int characterId, UserDataRepository? repository) =>
        characterId > 0 && repository?.characterContainer?.Get(characterId)?.active == true;

    /// <summary>The icon's sprite, else the fallback icon's, else empty.</summary>
    public static string GetSpriteName(int iconId)
    {
        if (TryGet(iconId, out var data) && !string.IsNullOrEmpty(data!.icon))
        {
            return data.icon;
        }

        return GetFallbackIconData()?.icon ?? string.Empty;
    }

    /// <summary>The first visible icon, or none.</summary>
    public static ProfileIconData? GetFallbackIconData() =>
        TableBootstrap.IsCreated ? TableBootstrap.ProfileIcon.GetVisibleList().FirstOrDefault() : null;
}
