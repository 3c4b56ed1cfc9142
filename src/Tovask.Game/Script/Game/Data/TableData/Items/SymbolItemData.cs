namespace tovask;

/// <summary>A symbol item: a stage item whose symbol goes on the reels, with its skill, stats and effects. Read-only after load.</summary>
public class SymbolItemData : StageItemData
{
    public SymbolType symbolType;
    public int[] m_actionTagIds = Array.Empty<int>();
    public int skillId;
    public string animation = string.Empty;
    public int symbolStat;
    public int stackStat;
    public CharacterEffect actionEffect;
    public CharacterEffect hitEffect;

    public SymbolItemData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        itemType = StageItemType.Symbol;
        base.Init(data);
        symbolType = (SymbolType)data.GetInt("symbolType");
        m_actionTagIds = ActionTagUtility.ParseIds(data.Get("actionTag"));
        skillId = data.GetInt("skillId");
        animation = data.GetString("animation");
        symbolStat = data.GetInt("symbolStat");
        stackStat = data.GetInt("stackStat");
        actionEffect = CharacterEffect.Read(data, "actionEffect", "actionEffectPos", "actionSound", "actionEffectFollow");
        hitEffect = CharacterEffect.Read(data, "hitEffect", "hitEffectPos", "hitSound", "hitEffectFollow");
    }

    public IReadOnlyList<int> actionTagIds => m_actionTagIds;

    public bool HasNoSymbolType => symbolType == SymbolType.None;

    public bool IsAtk => symbolType == SymbolType.Atk || symbolType == SymbolType.PierceAtk;

    public bool HasSymbolType(SymbolType type) => symbolType == type;
}
