using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The tutorials the player has completed ("tutorials"), saved in the repository's blob. Main thread only; rebuilt
/// with the repository.
/// </summary>
public sealed class TutorialContainer : ServerData
{
    public const string DATA_KEY = "tutorials";

    public TutorialContainer()
    {
        DataKey = DATA_KEY;
        IsSaveLocal = true;
        StorageScope = LocalDataScope.User;
    }

    public List<int> completeIds { get; } = new();

    public bool IsComplete(int tutorialId) => completeIds.Contains(tutorialId);

    /// <summary>The whole object when it names the tutorials, else none.</summary>
    public override JObject? NormalizeData(JObject? data) => data != null && data[DATA_KEY] != null ? data : null;

    public override bool ImportJson(JObject? data) => Read(data);

    public override bool UpdateJson(JObject? data) => Read(data);

    public override JObject ExportJson() => new() { ["completeIds"] = new JArray(completeIds.Cast<object>().ToArray()) };

    private bool Read(JObject? data)
    {
        var token = data?[DATA_KEY];
        var list = token as JArray ?? (token as JObject)?["completeIds"] as JArray;
        completeIds.Clear();
        if (list != null)
        {
            foreach (var element in list)
            {
                var id = JsonValues.ToLong(element);
                if (id != null)
                {
                    completeIds.Add((int)Math.Clamp(id.Value, int.MinValue, int.MaxValue));
                }
            }
        }

        return true;
    }
}
