/*
 * Holds one mailbox entry as state that server JSON fills and merges into. ImportJson demands an
 * id, while UpdateJson accepts a partial object; both pass the remaining members to ReadState,
 * which keeps the current value of an absent member, and then raise OnChange. The reward, expiry
 * and badge flags are computed on each read, so expiry can flip them as the clock moves without
 * OnChange being raised.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>One mail of the player's mailbox: texts, times, read and claimed flags and the attached rewards. Main thread only.</summary>
public sealed class MailInfo : ServerData
{
    private readonly List<ConsumeData> _rewards = new();

    public MailInfo()
    {
    }

    public MailInfo(JObject? data)
        : base(data)
    {
    }

    public MailInfo(string id)
    {
        this.id = id;
    }

    /// <summary>Raised after every import or update and by the two marking operations.</summary>
    public event Action? OnChange;

    public string id { get; private set; } = string.Empty;

    public string? title { get; private set; }

    public string? message { get; private set; }

    public long createdAt { get; private set; }

    /// <summary>Expiry in server milliseconds; 0 or less never expires.</summary>
    public long expireAt { get; private set; }

    public bool read { get; private set; }

    public bool claimed { get; private set; }

    [JsonIgnore]
    public IReadOnlyList<ConsumeData> Rewards => _rewards;

    [JsonIgnore]
    public bool HasReward => _rewards.Count > 0;

    /// <summary>
    /// The expiry moment itself counts as expired: with expireAt 5000, timestamp 4999 is still live
    /// and 5000 is not.
    /// </summary>
    [JsonIgnore]
    public bool IsExpired => expireAt > 0 && Timef.timestamp >= expireAt;

    [JsonIgnore]
    public bool IsClaimable => HasReward && !claimed && !IsExpired;

    /// <summary>
    /// A mail already read keeps its dot while a reward can be claimed; expiry turns the dot off in
    /// both cases.
    /// </summary>
    [JsonIgnore]
    public bool NeedRedDot => !IsExpired && (!read || IsClaimable);

    public static bool TryParseMailId(JObject? json, out string id)
    {
        id = string.Empty;
        if (json == null)
        {
            return false;
        }

        // The "mailId" key is consulted only when "id" is absent. An "id" holding JSON null is
        // still a token, so it does not fall through.
        var text = json["id"] != null ? JsonValues.ReadString(json, "id") : JsonValues.ReadString(json, "mailId");
        id = text ?? string.Empty;
        return id.Length > 0;
    }

    public override bool ImportJson(JObject? json)
    {
        // The id is checked before anything is written, so a rejected import leaves the mail
        // unchanged and raises no event.
        if (!TryParseMailId(json, out var parsed))
        {
            return false;
        }

        id = parsed;
        ReadState(json!);
        OnChange?.Invoke();
        return true;
    }

    public override bool UpdateJson(JObject? json)
    {
        if (json == null)
        {
            return false;
        }

        // An update without a usable id still applies and keeps the current id.
        if ((json["id"] != null || json["mailId"] != null) && TryParseMailId(json, out var parsed))
        {
            id = parsed;
        }

        ReadState(json);
        OnChange?.Invoke();
        return true;
    }

    public override JObject ExportJson()
    {
        var result = new JObject { ["id"] = id };
        if (title != null)
        {
            result["title"] = title;
        }

        if (message != null)
        {
            result["message"] = message;
        }

        result["createdAt"] = createdAt;
        result["expireAt"] = expireAt;
        result["read"] = read;
        result["claimed"] = claimed;
        // The array is written even when empty, so importing this export clears a previous reward
        // list.
        result["rewards"] = new JArray(_rewards.Select(r => (object)r.ExportJson()).ToArray());
        return result;
    }

    public override bool CompareModel(JsonDataBase? other) =>
        other is MailInfo mail && string.Equals(mail.id, id, StringComparison.Ordinal);

    public void MarkRead()
    {
        read = true;
        OnChange?.Invoke();
    }

    public void MarkClaimed()
    {
        // Claiming implies reading; otherwise the unread half of NeedRedDot would keep the dot on.
        read = true;
        claimed = true;
        OnChange?.Invoke();
    }

    private void ReadState(JObject json)
    {
        title = json["title"] != null ? JsonValues.ReadString(json, "title") : title;
        message = json["message"] != null ? JsonValues.ReadString(json, "message") : message;
        createdAt = JsonValues.ReadLong(json, "createdAt") ?? createdAt;
        expireAt = JsonValues.ReadLong(json, "expireAt") ?? expireAt;
        read = JsonValues.ReadBool(json, "read") ?? read;
        claimed = JsonValues.ReadBool(json, "claimed") ?? claimed;
        // An array replaces the whole list, an empty one clears it, and anything else leaves it as
        // it is. Elements that are not objects are skipped.
        if (json["rewards"] is JArray rewards)
        {
            _rewards.Clear();
            foreach (var element in rewards.OfType<JObject>())
            {
                _rewards.Add(new ConsumeData(element));
            }
        }
    }
}
