using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// One pass group's state: whether its premium track is active and which missions' premium rewards were received.
/// Keeps every other member the server sent, so an export gives back what arrived. Main thread only.
/// </summary>
public sealed class PassState : JsonRecord
{
    private readonly List<int> _premiumAcceptedQuestIds = new();

    public PassState()
    {
    }

    /// <summary>A state for <paramref name="group"/> with premium off and no accepted missions.</summary>
    public PassState(int group)
    {
        questGroup = group;
    }

    public PassState(JObject? data)
        : base(data)
    {
    }

    public int questGroup { get; private set; }

    public bool premiumActive { get; private set; }

    public IReadOnlyList<int> PremiumAcceptedQuestIds => _premiumAcceptedQuestIds;

    /// <summary>Raised after an import or update and when the premium flag or the accepted list changes.</summary>
    public event Action? OnChange;

    /// <summary>The group key from "questGroup", else "groupId", else "id"; true only for a whole number above 0.</summary>
    public static bool TryParseQuestGroup(JObject? data, out int group)
    {
        group = JsonRecord.ReadIdText(data, "questGroup", "groupId", "id") ?? 0;
        if (group > 0)
        {
            return true;
        }

        group = 0;
        return false;
    }

    public override bool ImportJson(JObject? data)
    {
        if (data == null || !TryParseQuestGroup(data, out var group))
        {
            return false;
        }

        base.ImportJson(data);
        questGroup = group;
        ParseState(data);
        OnChange?.Invoke();
        return true;
    }

    public override bool UpdateJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        base.UpdateJson(data);
        if (TryParseQuestGroup(data, out var group))
        {
            questGroup = group;
        }

        ParseState(data);
        OnChange?.Invoke();
        return true;
    }

    public override JObject ExportJson()
    {
        var json = base.ExportJson();
        json["questGroup"] = questGroup;
        json["premiumActive"] = premiumActive;
        json["premiumAcceptedQuestIds"] = new JArray(_premiumAcceptedQuestIds.Select(id => (object)id).ToArray());
        return json;
    }

    public bool IsPremiumAccepted(int questId) => _premiumAcceptedQuestIds.Contains(questId);

    public void SetPremiumActive(bool active)
    {
        if (premiumActive == active)
        {
            return;
        }

        premiumActive = active;
        OnChange?.Invoke();
    }

    public void MarkPremiumAccepted(int questId)
    {
        if (questId < 1 || _premiumAcceptedQuestIds.Contains(questId))
        {
            return;
        }

        _premiumAcceptedQuestIds.Add(questId);
        OnChange?.Invoke();
    }

    public void MarkPremiumAccepted(IEnumerable<int>? questIds)
    {
        if (questIds == null)
        {
            return;
        }

        var added = false;
        foreach (var id in questIds)
        {
            if (id >= 1 && !_premiumAcceptedQuestIds.Contains(id))
            {
                _premiumAcceptedQuestIds.Add(id);
                added = true;
            }
        }

        if (added)
        {
            OnChange?.Invoke();
        }
    }

    /// <summary>"premiumActive" when present; the accepted list is replaced only by a JSON array, keeping whole
    /// numbers above 0 once each, in arrival order.</summary>
    private void ParseState(JObject data)
    {
        if (JsonValues.ReadBool(data, "premiumActive") is { } active)
        {
            premiumActive = active;
        }

        var list = data["premiumAcceptedQuestIds"] ?? data["acceptPremiumIds"];
        if (list is not JArray array)
        {
            return;
        }

        _premiumAcceptedQuestIds.Clear();
        foreach (var element in array)
        {
            var text = element.Type == JTokenType.String ? element.Value<string>() : element.ToString(Newtonsoft.Json.Formatting.None);
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id > 0 && !_premiumAcceptedQuestIds.Contains(id))
            {
                _premiumAcceptedQuestIds.Add(id);
            }
        }
    }
}
