namespace tovask;

/// <summary>The order the roster of characters is listed in: owned first, higher effective level first, more owned pieces
/// first, then by id; and the character the chapter formation fights with. Stateless; main thread.</summary>
public static class CharacterRoster
{
    public static List<CharacterVM> Create() => Sort(CharacterVMFactory.CreateAll());

    public static List<CharacterVM> Sort(IEnumerable<CharacterVM> characters) =>
        characters.OrderByDescending(vm => vm.IsActive)
            .ThenByDescending(vm => vm.Level)
            .ThenByDescending(PieceCount)
            .ThenBy(vm => vm.Id)
            .ToList();

    public static long PieceCount(CharacterVM vm) => vm.PieceItemData == null ? 0 : ResourceService.Get(ConsumeType.Item, vm.PieceItemData.id);

    /// <summary>Makes a character the one that goes into battle (every content) and saves the formations at once, so
    /// the choice survives a game that is killed before anything else is saved.</summary>
    public static void SelectForBattle(int characterId)
    {
        if (GameContext.Repository is not { } repository)
        {
            return;
        }

        repository.formationContainer?.SetSelectedCharacter(characterId);
        repository.SaveBoundUserData();
    }

    public static int SelectedCharacterId => GameContext.Repository?.formationContainer?.selectedCharacterId ?? 0;

    /// <summary>The index of the formation's character in the list, or 0 when it is not there (none for an empty list).</summary>
    public static int IndexOfSelected(IReadOnlyList<CharacterVM> roster)
    {
        for (var i = 0; i < roster.Count; i++)
        {
            if (roster[i].Id == SelectedCharacterId)
            {
                return i;
            }
        }

        return roster.Count == 0 ? -1 : 0;
    }
}
