namespace tovask;

/// <summary>
/// A chapter row's record in the account data of the application's game context; before the account data is set
/// up there is no record (not cleared, none to give). Main thread only.
/// </summary>
public static class ChapterDataExt
{
    /// <summary>True when the account holds a record of the chapter and it is cleared.</summary>
    public static bool IsCleared(this ChapterData chapterData) =>
        GameContext.Instance.gameDataRepository.chapterContainer?.Get(chapterData.id)?.clear ?? false;

    /// <summary>The account's record of the chapter, created and stored when absent.</summary>
    public static ChapterInfo? GetUserData(this ChapterData chapterData) =>
        GameContext.Instance.gameDataRepository.chapterContainer?.GetOrCreate(chapterData.id);
}
