namespace tovask;

/// <summary>The player's "userProducts" as the server keeps them, by id. Main thread only; rebuilt with the repository.</summary>
public sealed class ProductContainer : JsonRecordContainer<Product>
{
    public const string CONTAINER_KEY = "userProducts";

    private static readonly string[] Keys = { "id" };

    public ProductContainer()
        : base(CONTAINER_KEY)
    {
    }

    protected override string[] KeyMembers => Keys;

    protected override int MinimumKey => 0;
}
