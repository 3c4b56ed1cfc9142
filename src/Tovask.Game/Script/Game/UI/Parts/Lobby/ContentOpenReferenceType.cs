namespace tovask;

/// <summary>How a layout component names its content: by content id or by quest group.</summary>
public enum ContentOpenReferenceType
{
    ContentId = 0,
    QuestGroup = 1,
}
