using tovask.Backend.Storage;

namespace tovask;

/// <summary>
/// The members of the account that the local server keeps in its authoritative document, with the item key members
/// of each list, as the repository's containers read them. Stateless; any thread.
/// </summary>
public static class AccountDocumentSchema
{
    public static DocumentSchema Create() => new DocumentSchema()
        .Record(AccountInfo.DATA_KEY)
        .List(CharacterContainer.CONTAINER_KEY, "id")
        .List(ItemContainer.CONTAINER_KEY, "id")
        .List(StageItemContainer.CONTAINER_KEY, "id")
        .List(LaboContainer.CONTAINER_KEY, "groupId")
        .List(ChapterContainer.CONTAINER_KEY, "id")
        .Record(AutoRewardState.DATA_KEY)
        .List(WealthContainer.CONTAINER_KEY, Wealth.ID_KEY)
        .List(PlayResourceContainer.CONTAINER_KEY, PlayResource.ID_KEY)
        .List(ProductContainer.CONTAINER_KEY, "id")
        .List(QuestContainer.CONTAINER_KEY, "id", "questId")
        .List(PassContainer.CONTAINER_KEY, "questGroup", "groupId", "id")
        .Record(QuestProgressRecord.DATA_KEY)
        .Record(RankingServer.DATA_KEY)
        .List(AccountBenefitContainer.CONTAINER_KEY, "type")
        .List(MailContainer.CONTAINER_KEY, "id", "mailId")
        .Record(TutorialContainer.DATA_KEY)
        .Record(LocalBattleRecord.DATA_KEY)
        .Record(AccountDeletionRecord.DATA_KEY);
}
