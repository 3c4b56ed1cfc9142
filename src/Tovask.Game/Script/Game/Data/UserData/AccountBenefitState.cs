/*
 * Reads, holds and writes one benefit record. The static helpers parse an element without building
 * a record, so AccountBenefitContainer can compare incoming data before applying it. ImportJson
 * demands a valid type and overwrites both fields, while UpdateJson keeps whatever the data leaves
 * out.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// One account benefit: its type and its expiry in server milliseconds (-1: none set, 0: permanent). Main thread only.
/// </summary>
public sealed class AccountBenefitState : ServerData
{
    public AccountBenefitState()
    {
    }

    public AccountBenefitState(JObject? data)
        : base(data)
    {
    }

    public AccountBenefitState(AccountBenefitType type, long expireTime)
    {
        this.type = type;
        this.expireTime = expireTime;
    }

    public AccountBenefitType type { get; private set; }

    public long expireTime { get; private set; } = -1;

    public static bool TryParseType(JObject? data, out AccountBenefitType type)
    {
        type = AccountBenefitType.None;
        var value = JsonValues.ReadInt(data, "type");
        // None, negative numbers and undefined values are refused: 1 and 2 pass, 0 and 3 do not.
        if (value == null || value.Value <= 0 || !Enum.IsDefined(typeof(AccountBenefitType), value.Value))
        {
            return false;
        }

        type = (AccountBenefitType)value.Value;
        return true;
    }

    /// <summary>"expireTime" of an element: its value (JSON null reads as 0), or null when the key is absent.</summary>
    public static long? ReadExpireTime(JObject data)
    {
        var token = data["expireTime"];
        if (token == null)
        {
            return null;
        }

        return token.Type == JTokenType.Null ? 0 : JsonValues.ToLong(token) ?? 0;
    }

    public override bool ImportJson(JObject? data)
    {
        if (!TryParseType(data, out var parsed))
        {
            return false;
        }

        type = parsed;
        // An absent key resets the expiry to -1 here, where UpdateJson would keep the old one.
        expireTime = ReadExpireTime(data!) ?? -1;
        return true;
    }

    public override bool UpdateJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        if (TryParseType(data, out var parsed))
        {
            type = parsed;
        }

        var expiry = ReadExpireTime(data);
        if (expiry != null)
        {
            expireTime = expiry.Value;
        }

        // Data without a valid type still succeeds if the record already has one.
        return type != AccountBenefitType.None;
    }

    public override JObject ExportJson() => new() { ["type"] = (int)type, ["expireTime"] = expireTime };

    /// <summary>
    /// Identity is the type alone; two records with different expiries still match.
    /// </summary>
    public override bool CompareModel(JsonDataBase? other) => other is AccountBenefitState state && state.type == type;

    public void SetExpireTime(long value) => expireTime = value;
}
