namespace tovask;

/// <summary>Creates character views by id or row, over the repository's character container. Static; main thread.</summary>
public static class CharacterVMFactory
{
    private static CharacterContainer? Container => GameContext.Repository?.characterContainer;

    /// <summary>An owned view of a character-table row (enemy table as fallback); null for an id without a row.</summary>
    public static CharacterVM? CreatePlayer(int id) => CreatePlayer(TableBootstrap.Character.Get(id) ?? TableBootstrap.Enemy.Get(id));

    /// <summary>An owned view of a character-table row (enemy table as fallback) over <paramref name="repository"/>'s records.</summary>
    public static CharacterVM? CreatePlayer(int id, UserDataRepository? repository) =>
        (TableBootstrap.Character.Get(id) ?? TableBootstrap.Enemy.Get(id)) is { } row ? CharacterVM.CreateOwned(row, repository) : null;

    public static CharacterVM? CreatePlayer(CharacterData? characterData) =>
        characterData == null ? null : CharacterVM.CreateOwned(characterData, Container);

    /// <summary>A referenced view of a character or enemy row at a level; null for an id without a row.</summary>
    public static CharacterVM? CreateEnemy(int id, int level, EnemyType enemyType) =>
        CreateEnemy(TableBootstrap.Character.Get(id) ?? TableBootstrap.Enemy.Get(id), level, enemyType);

    public static CharacterVM? CreateEnemy(CharacterData? characterData, int level, EnemyType enemyType) =>
        characterData == null ? null : CharacterVM.CreateReferenced(characterData, level, enemyType);

    /// <summary>
    /// The view <see cref="CreateEnemy(int, int, EnemyType)"/> makes: <paramref name="unread"/> renewed as it when
    /// that is a referenced view nobody reads any more, else a new one; null (nothing renewed) for an id without a row.
    /// </summary>
    public static CharacterVM? CreateEnemy(int id, int level, EnemyType enemyType, CharacterVM? unread)
    {
        var row = TableBootstrap.Character.Get(id) ?? TableBootstrap.Enemy.Get(id);
        if (row == null)
        {
            return null;
        }

        return unread != null && unread.TryRenewReferenced(row, level, enemyType) ? unread : CharacterVM.CreateReferenced(row, level, enemyType);
    }

    /// <summary>One owned view per character-table row, by id ascending.</summary>
    public static List<CharacterVM> CreateAll() =>
        (TableBootstrap.Character.Datas ?? new List<CharacterData>()).OrderBy(r => r.id).Select(r => CharacterVM.CreateOwned(r, Container)).ToList();

    /// <summary>Owned characters first, higher levels first, then by id.</summary>
    public static List<CharacterVM> CreateAllSorted() => CreateAllFilteredSorted(null);

    public static List<CharacterVM> CreateAllFilteredSorted(Func<CharacterVM, bool>? predicate) =>
        CreateAll().Where(vm => predicate == null || predicate(vm))
            .OrderByDescending(vm => vm.IsActive).ThenByDescending(vm => vm.Level).ThenBy(vm => vm.Id).ToList();
}
