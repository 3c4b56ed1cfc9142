namespace tovask;

/// <summary>A character at a fixed level that the account need not own (enemies, previews). Main thread.</summary>
public sealed class ReferencedCharacterProvider : ICharacterProvider
{
    private CharacterData _characterData;
    private int _level;

    public ReferencedCharacterProvider(CharacterData characterData, int level)
    {
        _characterData = characterData;
        _level = level;
    }

    /// <summary>Takes another row and level, as a new provider of them (for a renewed view).</summary>
    internal void Renew(CharacterData characterData, int level)
    {
        _characterData = characterData;
        _level = level;
    }

    public CharacterData CharacterData => _characterData;

    public Character? Character => null;

    public bool IsOwned => false;

    public int Level => _level;
}
