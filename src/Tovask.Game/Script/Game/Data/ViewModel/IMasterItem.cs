using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The growth target the growth screens drive: a character or a stage item. Main thread.</summary>
public interface IMasterItem
{
    int MaxLevel { get; }

    int Level { get; }

    ItemData? PieceItemData { get; }

    List<ConsumeData> GetLevelPrice(int targetLevel);

    int NeedPiece { get; }

    bool IsActive { get; }

    void RequestActive(Action<bool, string, JObject?>? onComplete);

    void RequestLevelup(Action<bool, string, JObject?>? onComplete);
}
