namespace tovask;

/// <summary>Why the content-open check ran; it only labels the queued unlock popups.</summary>
public enum ContentOpenCheckReason
{
    Manual = 0,
    AppStart = 1,
    ChapterEnd = 2,
    UserLevelUp = 3,
    ChapterClear = 4,
}
