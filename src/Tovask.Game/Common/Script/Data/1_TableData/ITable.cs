namespace tovask;

/// <summary>A master-data table: its row class and its sheet name. Read on the main thread.</summary>
public interface ITable
{
    Type RowType { get; }

    string TableName { get; }
}
