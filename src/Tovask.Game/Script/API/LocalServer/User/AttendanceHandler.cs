using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "touchAttendanceCallable": counts the player's first attendance of the server day for
/// the quests. Stateless; main thread.</summary>
public static class AttendanceHandler
{
    public static JObject Handle(ServerView server, AttendanceAPI request)
    {
        var result = new JObject();
        if (QuestProgressRecord.Read(server, PeriodType.Daily, QuestClearType.Attendance, 0) == 0)
        {
            QuestProgressRecord.Count(server, result, QuestClearType.Attendance, 1);
        }

        return CallEnvelope.Accept(result);
    }
}
