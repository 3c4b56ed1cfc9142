using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's "userProducts" as the server keeps them, by id; not saved on the device. Main thread only; rebuilt with the
/// repository.
/// </summary>
public sealed class ProductContainer : ServerContainer<int, Product>
{
    public const string CONTAINER_KEY = "userProducts";

    public ProductContainer()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = false;
    }

    public override string containerKey => CONTAINER_KEY;

    protected override bool _ExportKey(JObject? data, out int key)
    {
        key = JsonRecord.ReadIdText(data, "id") ?? -1;
        return key >= 0;
    }

    protected override Product? _CreateData(JObject data) => new(data);

    protected override Product? _CreateData(int key) => new(new JObject { ["id"] = key });
}
