using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// One reward or cost entry: a consume type, an id inside it and a fixed amount or a min/max range, optionally
/// a granted reward result with the entry it was converted from. Read from sheets and server JSON, merged into
/// totals and expanded through drop groups and random boxes. Mutable and shared by reference; main thread only.
/// </summary>
public class ConsumeData : JsonDataBase
{
    private static readonly string[] FamilyTypeKeys = { "consumeType", "rewardType", "priceType", "sellType" };

    public ConsumeData? sourceData;
    public bool isRewardResult;
    public ConsumeType consumeType;
    public int consumeId;
    public long consumeVal_min;
    public long consumeVal_max;

    [Newtonsoft.Json.JsonIgnore]
    public long prefix_Progress;

    public ConsumeData()
    {
    }

    public ConsumeData(JObject data)
    {
        ImportJson(data);
    }

    public ConsumeData(StageItemData stageItemData)
    {
        SetData(stageItemData is SymbolItemData ? ConsumeType.SymbolItem : ConsumeType.SupportItem, stageItemData.id, 1, false);
    }

    public ConsumeData(ConsumeType consumeType, int consumeId, long consumeVal, bool Important = false)
    {
        SetData(consumeType, consumeId, consumeVal, Important);
    }

    public ConsumeData(int consumeType, int consumeId, long consumeVal, bool Important = false)
    {
        SetData((ConsumeType)consumeType, consumeId, consumeVal, Important);
    }

    public ConsumeData(ConsumeType consumeType, int consumeId, long consumeVal_min, long consumeVal_max)
    {
        this.consumeType = consumeType;
        this.consumeId = consumeId;
        this.consumeVal_min = consumeVal_min;
        this.consumeVal_max = Math.Max(consumeVal_min, consumeVal_max);
    }

    public ConsumeData? prevRewardData => sourceData;

    public long consumeVal => consumeVal_min;

    public bool IsRandomVal => consumeVal_min != consumeVal_max;

    public string UniqueID => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", TypeName(consumeType), consumeId);

    public int grade => TableBootstrap.GetTableData(this)?.grade ?? 1;

    public bool IsAd => consumeType == ConsumeType.Ad;

    public bool IsQuestPoint => consumeType is ConsumeType.DailyQuestPoint or ConsumeType.WeeklyQuestPoint;

    public bool IsFree => consumeType == ConsumeType.Wealth && consumeVal < 1;

    public string atlas => consumeType is ConsumeType.Item or ConsumeType.SymbolItem or ConsumeType.SupportItem ? "ItemIconAtlas" : "IconAtlas";

    public string icon => consumeType switch
    {
        ConsumeType.Ad => "UI_ADs",
        ConsumeType.RemoveAD => "rewardIcon_removeAd",
        ConsumeType.Exp => "UI_Exp",
        ConsumeType.DailyQuestPoint => "UI_Icon_DailyQuestPoint",
        ConsumeType.WeeklyQuestPoint => "UI_Icon_WeeklyQuestPoint",
        ConsumeType.Pass => "icon_pass",
        ConsumeType.Grivel => "UI_Wealth_Grivel",
        _ => RowIcon(),
    };

    public string name => TableBootstrap.GetTableData(this)?.name ?? TableData.GetLoc(TableData.NAME_COLLECTION, TypeName(consumeType));

    public string description =>
        TableBootstrap.GetTableData(this)?.description ?? TableData.GetLoc(TableData.DESCRIPTION_COLLECTION, TypeName(consumeType));

    private string RowIcon()
    {
        TableData? row = TableBootstrap.GetTableData(this);
        return (consumeType, row) switch
        {
            (ConsumeType.Wealth, WealthData r) => r.icon,
            (ConsumeType.Character, CharacterData r) => r.icon,
            (ConsumeType.PlayerResource, PlayResourceData r) => r.icon,
            (ConsumeType.Item, ItemData r) => r.icon,
            (ConsumeType.RandomBox, RandomBoxGroup r) => r.icon,
            (ConsumeType.BattleCard, BattleCardData r) => r.icon,
            (ConsumeType.Drop, DropData r) => r.icon,
            (ConsumeType.AccountBenefit, AccountBenefitData r) => r.icon,
            (ConsumeType.SymbolItem, SymbolItemData r) => r.rewardIcon,
            (ConsumeType.SupportItem, SupportItemData r) => r.rewardIcon,
            _ => string.Empty,
        };
    }

    internal static string TypeName(ConsumeType type) =>
        Enum.IsDefined(type) ? EnumHelper.FastToString(type) : ((int)type).ToString(CultureInfo.InvariantCulture);

    public void SetData(ConsumeType consumeType, int consumeId, long consumeVal, bool important)
    {
        _ = important;
        this.consumeType = consumeType;
        this.consumeId = consumeId;
        consumeVal_min = consumeVal;
        consumeVal_max = consumeVal;
        sourceData = null;
        isRewardResult = false;
    }

    public void SetData(ConsumeData other)
    {
        consumeType = other.consumeType;
        consumeId = other.consumeId;
        consumeVal_min = other.consumeVal_min;
        consumeVal_max = other.consumeVal_max;
        isRewardResult = other.isRewardResult;
        sourceData = other.sourceData?.Clone(1);
    }

    /// <summary>Reads one entry from a sheet row, in the first key family whose type cell is present.</summary>
    public void SetData(TSVRow? data)
    {
        if (data == null)
        {
            return;
        }

        Family f = Family.Of(FirstPresent(name => data.Get(name) != null));
        consumeType = ReadType(data.GetInt(f.Type));
        consumeId = data.GetInt(f.Id);
        if (data.Get(f.Amount) != null)
        {
            consumeVal_min = consumeVal_max = data.GetLong(f.Amount);
        }
        else if (data.Get(f.RangeLow) != null && data.Get(f.RangeHigh) != null)
        {
            consumeVal_min = data.GetLong(f.RangeLow);
            consumeVal_max = data.GetLong(f.RangeHigh);
        }

        if (data.Get(f.PrevType) != null && data.Get(f.PrevId) != null && data.Get(f.PrevAmount) != null)
        {
            sourceData = new ConsumeData(ReadType(data.GetInt(f.PrevType)), data.GetInt(f.PrevId), data.GetLong(f.PrevAmount));
            isRewardResult = true;
        }
        else
        {
            sourceData = null;
            isRewardResult = false;
        }
    }

    /// <summary>
    /// A consume type as read: the scrap currency's -1 is kept (it is a real type); any other negative value,
    /// which names nothing, becomes 0.
    /// </summary>
    internal static ConsumeType ReadType(int value) => value < 0 && !SheetEnumNames.IsDefined((ConsumeType)value) ? ConsumeType.None : (ConsumeType)value;

    public void SetConsumeVal(long consumeVal)
    {
        consumeVal_min = consumeVal;
        consumeVal_max = consumeVal;
    }

    public void AddValue(ConsumeData other)
    {
        if (other.consumeType == consumeType && other.consumeId == consumeId)
        {
            consumeVal_min += other.consumeVal_min;
            consumeVal_max += other.consumeVal_max;
        }
    }

    public ConsumeData Clone(long fixValue)
    {
        return new ConsumeData(consumeType, consumeId, fixValue * consumeVal_min, fixValue * consumeVal_max)
        {
            sourceData = sourceData?.Clone(1),
            isRewardResult = isRewardResult,
        };
    }

    public void SetRewardResult(ConsumeData? sourceData)
    {
        isRewardResult = true;
        if (sourceData != null)
        {
            this.sourceData = sourceData.Clone(1);
        }
    }

    public override bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        if (data["grantedData"] is JObject granted)
        {
            ImportConsumeJson(granted);
            if (data["sourceData"] is JObject source)
            {
                sourceData = new ConsumeData(source);
            }
            else if (data["prevRewardData"] is JObject prev)
            {
                sourceData = new ConsumeData(prev);
            }
            else
            {
                sourceData = null;
            }

            isRewardResult = true;
            return true;
        }

        ImportConsumeJson(data);
        return true;
    }

    /// <summary>Reads the plain form, in the first key family whose type member is present.</summary>
    public bool ImportConsumeJson(JObject data)
    {
        Family f = Family.Of(FirstPresent(name => JObjectUtil.Get(data, name) != null));
        string amountKey = f.Amount;
        if (f.Type == "consumeType" && JObjectUtil.Get(data, "consumeVal") == null && JObjectUtil.Get(data, "consumeValue") != null)
        {
            amountKey = "consumeValue";
        }

        consumeType = ReadType(JObjectUtil.GetInt(data, f.Type, 0));
        consumeId = JObjectUtil.GetInt(data, f.Id, 0);
        if (JObjectUtil.Get(data, amountKey) != null)
        {
            consumeVal_min = consumeVal_max = JObjectUtil.GetLong(data, amountKey, 0);
        }
        else if (JObjectUtil.Get(data, f.RangeLow) != null && JObjectUtil.Get(data, f.RangeHigh) != null)
        {
            consumeVal_min = JObjectUtil.GetLong(data, f.RangeLow, 0);
            consumeVal_max = JObjectUtil.GetLong(data, f.RangeHigh, 0);
        }

        if (data["sourceData"] is JObject source)
        {
            sourceData = new ConsumeData(source);
        }
        else if (data["prevRewardData"] is JObject prev)
        {
            sourceData = new ConsumeData(prev);
        }
        else if (HasAll(data, f.PrevType, f.PrevId, f.PrevAmount))
        {
            sourceData = new ConsumeData(ReadType(JObjectUtil.GetInt(data, f.PrevType, 0)), JObjectUtil.GetInt(data, f.PrevId, 0), JObjectUtil.GetLong(data, f.PrevAmount, 0));
        }
        else if (HasAll(data, "prevRewardType", "prevRewardId", "prevRewardValue"))
        {
            sourceData = new ConsumeData(ReadType(JObjectUtil.GetInt(data, "prevRewardType", 0)), JObjectUtil.GetInt(data, "prevRewardId", 0), JObjectUtil.GetLong(data, "prevRewardValue", 0));
        }
        else
        {
            sourceData = null;
            isRewardResult = false;
            return true;
        }

        isRewardResult = true;
        return true;
    }

    private static bool HasAll(JObject data, string a, string b, string c) =>
        JObjectUtil.Get(data, a) != null && JObjectUtil.Get(data, b) != null && JObjectUtil.Get(data, c) != null;

    public JObject ExportConsumeJson(bool useRewardValueKey)
    {
        return new JObject
        {
            ["consumeType"] = (int)consumeType,
            ["consumeId"] = consumeId,
            [useRewardValueKey ? "consumeValue" : "consumeVal"] = consumeVal,
        };
    }

    public override JObject ExportJson()
    {
        if (!isRewardResult)
        {
            return ExportConsumeJson(false);
        }

        var result = new JObject { ["grantedData"] = ExportConsumeJson(true) };
        if (sourceData != null)
        {
            result["sourceData"] = sourceData.ExportConsumeJson(true);
        }

        return result;
    }

    /// <summary>The concrete rewards: boxes and drop groups rolled <see cref="consumeVal"/> times, else the entry itself.</summary>
    public List<ConsumeData> DropReward() => Expand(box => box.Drop(), drop => drop.Drop());

    /// <summary>The possible rewards for display.</summary>
    public List<ConsumeData> GetDropList(ConsumeType fillterType) =>
        Expand(box => box.GetDropList(fillterType), drop => drop.GetDropList(fillterType));

    /// <summary>
    /// A box or drop group read <see cref="consumeVal"/> times by the given reader (nothing when the table lacks it);
    /// any other entry stands for itself.
    /// </summary>
    private List<ConsumeData> Expand(Func<RandomBoxGroup, List<ConsumeData>> fromBox, Func<DropData, List<ConsumeData>> fromDrop)
    {
        var result = new List<ConsumeData>();
        switch (consumeType)
        {
            case ConsumeType.RandomBox:
                RandomBoxGroup? box = TableBootstrap.GetRandomBox(consumeId);
                for (long i = 0; box != null && i < consumeVal; i++)
                {
                    result.AddRange(fromBox(box));
                }

                break;
            case ConsumeType.Drop:
                DropData? drop = TableBootstrap.GetDropData(consumeId);
                for (long i = 0; drop != null && i < consumeVal; i++)
                {
                    result.AddRange(fromDrop(drop));
                }

                break;
            default:
                result.Add(this);
                break;
        }

        return result;
    }

    public bool CheckTableData() => TableBootstrap.GetTableData(this) switch
    {
        DropData drop => drop.CheckTableData(),
        RandomBoxGroup box => box.CheckTableData(),
        _ => false,
    };

    private static string FirstPresent(Func<string, bool> present)
    {
        foreach (string key in FamilyTypeKeys)
        {
            if (present(key))
            {
                return key;
            }
        }

        return FamilyTypeKeys[0];
    }

    /// <summary>The column or member names of one key family.</summary>
    private readonly record struct Family(string Type, string Id, string Amount, string RangeLow, string RangeHigh, string PrevType, string PrevId, string PrevAmount)
    {
        private static readonly Family Consume = new("consumeType", "consumeId", "consumeVal", "consumeVal_min", "consumeVal_max", "prevConsumeType", "prevConsumeId", "prevConsumeVal");
        private static readonly Family Reward = new("rewardType", "rewardId", "rewardValue", "rewardValue_min", "rewardValue_max", "prevRewardType", "prevRewardId", "prevRewardValue");
        private static readonly Family Price = new("priceType", "priceId", "priceValue", "priceValue_min", "priceValue_max", "prevConsumeType", "prevConsumeId", "prevConsumeVal");
        private static readonly Family Sell = new("sellType", "sellId", "sellValue", "sellValue_min", "sellValue_max", "prevConsumeType", "prevConsumeId", "prevConsumeVal");

        public static Family Of(string typeKey) => typeKey switch
        {
            "rewardType" => Reward,
            "priceType" => Price,
            "sellType" => Sell,
            _ => Consume,
        };
    }
}
