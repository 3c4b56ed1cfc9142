namespace tovask;

/// <summary>Base of the view models that lists show (characters, stage items, stages). Adds nothing to the list-data
/// base; stateless.</summary>
public class VMEntry : ListDataBase
{
}
