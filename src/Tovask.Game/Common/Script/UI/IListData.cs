namespace tovask;

/// <summary>Marks the entries that list and grid widgets show. No members; any thread.</summary>
public interface IListData
{
}
