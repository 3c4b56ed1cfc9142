using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The tutorial groups the player has completed ("tutorials"), in the order they were added, saved in the repository's
/// blob. Read as a plain array of ids or as an object with "completeIds"; written as the object. A member that holds
/// neither (an empty object, an object without "completeIds", a value of another kind) keeps what is stored, so that a
/// delta never wipes the progress by accident. Main thread only; rebuilt with the repository.
/// </summary>
public sealed class TutorialContainer : ServerData
{
    public const string DATA_KEY = "tutorials";
    public const string COMPLETE_IDS_KEY = "completeIds";

    public TutorialContainer()
    {
        DataKey = DATA_KEY;
        IsSaveLocal = true;
        StorageScope = LocalDataScope.User;
    }

    public List<int> completeIds { get; } = new();

    public bool IsComplete(int tutorialId) => completeIds.Contains(tutorialId);

    /// <summary>Appends the group unless it is already in the list.</summary>
    public void AddComplete(int tutorialId)
    {
        if (!completeIds.Contains(tutorialId))
        {
            completeIds.Add(tutorialId);
        }
    }

    /// <summary>The whole object when it names the tutorials, else none.</summary>
    public override JObject? NormalizeData(JObject? data) => data != null && data[DATA_KEY] != null ? data : null;

    public override bool ImportJson(JObject? data)
    {
        Read(data);
        return true;
    }

    public override bool UpdateJson(JObject? data)
    {
        Read(data);
        return true;
    }

    public override JObject ExportJson() => new() { [COMPLETE_IDS_KEY] = new JArray(completeIds.Cast<object>().ToArray()) };

    /// <summary>The ids of a "tutorials" member in either form; none when it holds neither.</summary>
    public static JArray? IdsOf(JToken? token) => token as JArray ?? (token as JObject)?[COMPLETE_IDS_KEY] as JArray;

    private void Read(JObject? data)
    {
        var list = IdsOf(data?[DATA_KEY]);
        if (list == null)
        {
            return;
        }

        completeIds.Clear();
        foreach (var element in list)
        {
            var id = JsonValues.ToLong(element);
            if (id != null)
            {
                AddComplete((int)Math.Clamp(id.Value, int.MinValue, int.MaxValue));
            }
        }
    }
}
