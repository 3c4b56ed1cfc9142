using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>One entry of the "userProducts" container as the server sent it. Main thread only.</summary>
public sealed class Product : JsonRecord
{
    public Product()
    {
    }

    public Product(JObject? data)
        : base(data)
    {
    }
}
