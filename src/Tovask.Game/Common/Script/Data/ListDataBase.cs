/// <summary>
/// The empty base shared by JSON-backed models and master-data rows. Stateless; usable from any thread.
/// </summary>
public class ListDataBase : tovask.Nullable
{
}
