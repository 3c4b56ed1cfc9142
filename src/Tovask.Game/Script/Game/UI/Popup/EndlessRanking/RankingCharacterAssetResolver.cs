namespace tovask;

/// <summary>The art keys of a ranked player's character: the character table row's icon, illustration, model and skin.</summary>
public readonly record struct RankingCharacterAssetData(int CharacterId, string IconKey, string IllustrationKey, string ModelKey, string SkinKey);

/// <summary>Turns a ranked player's character id into the keys of that character's art. Stateless; main thread.</summary>
public static class RankingCharacterAssetResolver
{
    public static bool TryResolve(int characterId, out RankingCharacterAssetData assetData) =>
        TryResolve(characterId, characterId < 1 || !TableBootstrap.IsCreated ? null : TableBootstrap.GetCharacter(characterId), out assetData);

    public static bool TryResolve(int characterId, CharacterData? characterData, out RankingCharacterAssetData assetData)
    {
        assetData = default;
        if (characterId < 1 || characterData == null || characterData.id != characterId)
        {
            return false;
        }

        assetData = new RankingCharacterAssetData(characterId, characterData.icon ?? string.Empty, characterData.illust ?? string.Empty,
            characterData.model ?? string.Empty, characterData.skin ?? string.Empty);
        return true;
    }
}
