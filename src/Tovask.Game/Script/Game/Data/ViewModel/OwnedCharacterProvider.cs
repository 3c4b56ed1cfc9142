namespace tovask;

/// <summary>A character as the player owns it, read from the character container. Main thread.</summary>
public sealed class OwnedCharacterProvider : ICharacterProvider
{
    private readonly CharacterData _characterData;
    private readonly CharacterContainer? _characterContainer;

    public OwnedCharacterProvider(CharacterData characterData, CharacterContainer? characterContainer)
    {
        _characterData = characterData;
        _characterContainer = characterContainer;
    }

    public CharacterData CharacterData => _characterData;

    public Character? Character => _characterContainer?.Get(_characterData.id);

    public bool IsOwned => Character?.active == true;

    public int Level => Character?.level ?? 1;
}
