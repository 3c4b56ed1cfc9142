using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Tutorial.API;

namespace tovask;

/// <summary>
/// The local server's "tutorialCompleteCallable": refused without an account record (404 "AccountInfoNotFound") and for
/// a group the guide table does not know (400 "InvalidTutorialGroup"). Otherwise it records the group as completed and
/// answers the whole stored list; a group already completed changes nothing and answers the same list. Stateless; main
/// thread.
/// </summary>
public static class TutorialCompleteHandler
{
    public const string AccountInfoNotFound = "AccountInfoNotFound";
    public const string InvalidGroup = "InvalidTutorialGroup";

    public static JObject Handle(ServerView server, TutorialUpdateAPI request)
    {
        var repository = server.Repository;
        if (repository?.accountInfo == null)
        {
            return CallEnvelope.Refuse(404, AccountInfoNotFound);
        }

        if (request.groupId < 0 || (request.groupId > 0 && TableBootstrap.registered && tovask.Tutorial.GuideTable.GetGroup(request.groupId) == null))
        {
            return CallEnvelope.Refuse(400, InvalidGroup);
        }

        var record = repository.tutorialContainer;
        record.AddComplete(request.groupId);
        return CallEnvelope.Accept(new JObject { [TutorialContainer.DATA_KEY] = record.ExportJson() });
    }
}
