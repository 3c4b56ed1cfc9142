namespace tovask;

/// <summary>The source of a character view: its row, the owned record, ownership and the raw level. Main thread.</summary>
public interface ICharacterProvider
{
    CharacterData CharacterData { get; }

    Character? Character { get; }

    bool IsOwned { get; }

    int Level { get; }
}
