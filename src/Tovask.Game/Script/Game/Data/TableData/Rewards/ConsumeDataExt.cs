using System.Globalization;

namespace tovask;

/// <summary>Operations over lists of reward and cost entries: the sheet list readers, merging and filtering. Stateless; main thread.</summary>
public static class ConsumeDataExt
{
    /// <summary>The list form of three ";"-separated cells: types (number or member name), ids and amounts.</summary>
    public static void ImportDatas(TSVRow data, out List<ConsumeData> rewardDatas, string rewardTypeKey, string rewardIdKey, string rewardValueKey)
    {
        rewardDatas = new List<ConsumeData>();
        string? typeCell = data.Get(rewardTypeKey);
        string? idCell = data.Get(rewardIdKey);
        string? valueCell = data.Get(rewardValueKey);
        if (typeCell == null || idCell == null || valueCell == null)
        {
            return;
        }

        string[] types = typeCell.Split(';');
        string[] ids = idCell.Split(';');
        string[] values = valueCell.Split(';');
        if (types[0].Length == 0)
        {
            return;
        }

        for (int i = 0; i < values.Length; i++)
        {
            string typePiece = types[Math.Min(i, types.Length - 1)];
            ConsumeType type;
            if (TSVRow.TryInt(typePiece, out int typeNumber))
            {
                type = (ConsumeType)typeNumber;
            }
            else if (!Util.TryParse(typePiece, out type))
            {
                type = ConsumeType.None;
            }

            string idPiece = ids[Math.Min(i, ids.Length - 1)];
            int id = data.TryIntPiece(rewardIdKey, idPiece, out int parsedId) ? parsedId : 0;
            if (!TSVRow.TryLong(values[i], out long value))
            {
                throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                    "\"{0}\" holds \"{1}\", which is not a whole number (row {2}).", rewardValueKey, values[i], data));
            }

            rewardDatas.Add(new ConsumeData(type, id, value));
        }
    }

    public static void ImportDatas(TSVRow data, bool IsReward, out List<ConsumeData> rewardDatas)
    {
        if (IsReward)
        {
            ImportDatas(data, out rewardDatas, "rewardType", "rewardId", "rewardValue");
        }
        else
        {
            ImportDatas(data, out rewardDatas, "priceType", "priceId", "priceValue");
        }
    }

    /// <summary>The numbered-column form: "{key}Type", or "{key}Type_1", "{key}Type_2", ... until a type below 1.</summary>
    public static void ImportDatas(TSVRow data, out List<ConsumeData> rewardDatas, string keyName)
    {
        rewardDatas = new List<ConsumeData>();
        string typeKey = keyName + "Type";
        if (data.Get(typeKey) != null)
        {
            int type = data.GetInt(typeKey);
            if (type >= 1)
            {
                rewardDatas.Add(new ConsumeData((ConsumeType)type, data.GetInt(keyName + "Id"), data.GetInt(keyName + "Value")));
            }

            return;
        }

        for (int n = 1; ; n++)
        {
            string suffix = "_" + n.ToString(CultureInfo.InvariantCulture);
            if (data.Get(typeKey + suffix) == null)
            {
                return;
            }

            int type = data.GetInt(typeKey + suffix);
            if (type < 1)
            {
                return;
            }

            rewardDatas.Add(new ConsumeData((ConsumeType)type, data.GetInt(keyName + "Id" + suffix), data.GetInt(keyName + "Value" + suffix)));
        }
    }

    /// <summary>A new list with entries of one kind summed into clones; reward results are kept as they are; type 0 is dropped.</summary>
    public static List<ConsumeData> MergeList(List<ConsumeData> list)
    {
        var result = new List<ConsumeData>();
        var byId = new Dictionary<string, ConsumeData>();
        foreach (ConsumeData entry in list)
        {
            if (entry.consumeType == ConsumeType.None)
            {
                continue;
            }

            if (entry.sourceData != null)
            {
                result.Add(entry);
                continue;
            }

            if (byId.TryGetValue(entry.UniqueID, out ConsumeData? merged))
            {
                merged.AddValue(entry);
            }
            else
            {
                ConsumeData clone = entry.Clone(1);
                result.Add(clone);
                byId[entry.UniqueID] = clone;
            }
        }

        return result;
    }

    /// <summary>The entries whose type is neither 0 nor listed, in order; entries are shared.</summary>
    public static List<ConsumeData> Filter(List<ConsumeData> list, List<ConsumeType> filterTypes) =>
        list.Where(e => e.consumeType != ConsumeType.None && !filterTypes.Contains(e.consumeType)).ToList();

    public static ConsumeData? FindConsume(List<ConsumeData> list, ConsumeType consumeType) => list.Find(e => e.consumeType == consumeType);

    public static bool ContainConsume(List<ConsumeData> list, ConsumeType consumeType) => list.Exists(e => e.consumeType == consumeType);

    /// <summary>Adds to each entry's running total the amounts of the later entries of its kind; returns the same list.</summary>
    public static List<ConsumeData> CalcProgress(List<ConsumeData> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (list[j].UniqueID == list[i].UniqueID)
                {
                    list[j].prefix_Progress += list[i].consumeVal;
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Reads a unique id back: the type as its member name (the form <see cref="ConsumeData.UniqueID"/> writes) or
    /// its number, an underscore, and the id.
    /// </summary>
    public static bool ConvertUniqueIDToRewardType(string uniqueID, out ConsumeType rewardType, out int rewardId)
    {
        rewardType = ConsumeType.None;
        rewardId = 0;
        if (string.IsNullOrEmpty(uniqueID))
        {
            return false;
        }

        int split = uniqueID.LastIndexOf('_');
        if (split <= 0)
        {
            return false;
        }

        string typeText = uniqueID.Substring(0, split);
        if (TSVRow.TryInt(typeText, out int typeNumber))
        {
            rewardType = (ConsumeType)typeNumber;
        }
        else if (!SheetEnumNames.TryParse(typeText, false, out rewardType) || !SheetEnumNames.IsDefined(rewardType))
        {
            rewardType = ConsumeType.None;
            return false;
        }

        if (!TSVRow.TryInt(uniqueID.Substring(split + 1), out rewardId))
        {
            rewardType = ConsumeType.None;
            rewardId = 0;
            return false;
        }

        return true;
    }
}
