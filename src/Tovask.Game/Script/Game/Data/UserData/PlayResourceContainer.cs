using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's play resources by type name ("playResources"), saved in the repository's blob. Pre-filled full with
/// every row of the play-resource table; a whole import replaces the entries and then pre-fills again the resources it
/// did not name. Main thread only; rebuilt with the repository.
/// </summary>
public sealed class PlayResourceContainer : TableSeededContainer<string, PlayResource>
{
    public const string CONTAINER_KEY = "playResources";

    public PlayResourceContainer()
    {
        SetUp();
        InitDefault();
    }

    public PlayResourceContainer(JObject? data)
        : base(data)
    {
        SetUp();
    }

    public override string containerKey => CONTAINER_KEY;

    public override void InitDefault()
    {
        var table = TableBootstrap.PlayerResource;
        foreach (var row in table.Datas)
        {
            if (!string.IsNullOrEmpty(row.type) && !hasItems.ContainsKey(row.type))
            {
                hasItems[row.type] = new PlayResource(row);
            }
        }
    }

    /// <summary>The entry of the play-resource row with table id <paramref name="id"/>; null without row or entry.</summary>
    public PlayResource? Get(int id)
    {
        var row = TableBootstrap.PlayerResource.Get(id);
        return row == null ? null : Get(row.type);
    }

    protected override bool _ExportKey(JObject? data, out string key)
    {
        key = JsonValues.ReadString(data, PlayResource.ID_KEY) ?? string.Empty;
        return key.Length > 0;
    }

    protected override PlayResource? _CreateData(JObject data) => new(data);

    protected override PlayResource? _CreateData(string key)
    {
        var row = TableBootstrap.PlayerResource.Get(key);
        return row == null ? null : new PlayResource(row);
    }

    private void SetUp()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = true;
    }
}
