namespace tovask;

/// <summary>What an opener of the quest popup may pass: the tab it opens on (daily unless weekly).</summary>
public sealed record QuestPopupData(QuestCategory initialCategory = QuestCategory.Daily) : IPopupData
{
    public static QuestPopupData Create(QuestCategory initialCategory) => new(initialCategory);

    /// <summary>The tab a category shows on: weekly stays weekly, everything else is daily.</summary>
    public static QuestCategory NormalizeCategory(QuestCategory category) => category == QuestCategory.Weekly ? QuestCategory.Weekly : QuestCategory.Daily;

    /// <summary>The tab a popup opened with <paramref name="data"/> starts on.</summary>
    public static QuestCategory InitialCategoryOf(IPopupData? data) =>
        data is QuestPopupData { initialCategory: QuestCategory.Weekly } ? QuestCategory.Weekly : QuestCategory.Daily;
}
