using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>The save and restore of a buff kind's stacks on one unit: their saved forms, written and read in insertion
/// order, and the state an attribute takes while its stacks are restored.</summary>
public partial class BuffAttribute
{
    /// <summary>The stacks' saved forms in insertion order.</summary>
    public JArray ExportJArray()
    {
        var array = new JArray();
        foreach (var (_, stack) in mBuffStacks)
        {
            array.Add(stack.ExportJson());
        }

        return array;
    }

    /// <summary>Writes the array <see cref="ExportJArray"/> builds straight to <paramref name="writer"/>.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartArray();
        foreach (var (_, stack) in mBuffStacks)
        {
            stack.WriteJson(writer);
        }

        writer.WriteEndArray();
    }

    /// <summary>Reads saved state into the stacks that exist; stacks are neither made nor dropped.</summary>
    public void ImportJArray(JArray? array)
    {
        if (array == null)
        {
            return;
        }

        foreach (var element in array)
        {
            if (element is JObject stackJson && mBuffStacks.TryGetValue(JObjectUtil.GetInt(stackJson, "configId"), out var stack))
            {
                stack.ImportJson(stackJson);
            }
        }
    }

    /// <summary>
    /// Rebuilds one saved stack from the tables. Units whose row is gone, moved to another configuration or kind, or
    /// does not fit the stack are skipped with a warning; a stack left without units is not restored.
    /// </summary>
    public bool RestoreStack(JObject? stackData)
    {
        if (stackData == null)
        {
            return false;
        }

        var id = JObjectUtil.GetInt(stackData, "configId");
        if (id <= 0 || stackData["units"] is not JArray { Count: > 0 } units)
        {
            return false;
        }

        BuffStack? stack = null;
        foreach (var element in units)
        {
            if (element is not JObject unitJson)
            {
                continue;
            }

            var rowId = JObjectUtil.GetInt(unitJson, "buffDataId");
            var row = TableBootstrap.Buff.Get(rowId);
            var config = row?.buffConfig;
            if (row == null || config == null)
            {
                Log.Warn($"[BuffRestore][SKIP_UNIT] BuffData:{rowId} Reason:MissingTableData");
                continue;
            }
            if (row.configId != id)
            {
                Log.Warn($"[BuffRestore][SKIP_UNIT] BuffData:{rowId} SavedConfig:{id} CurrentConfig:{row.configId} Reason:ConfigChanged");
                continue;
            }
            if (config.buffType != buffType)
            {
                Log.Warn($"[BuffRestore][SKIP_UNIT] BuffData:{rowId} SavedType:{EnumHelper.FastToString(buffType)} " +
                         $"CurrentType:{EnumHelper.FastToString(config.buffType)} Reason:BuffTypeChanged");
                continue;
            }
            var level = Math.Max(1, JObjectUtil.GetInt(unitJson, "level"));
            var unit = CreateBuffUnit(null, row, level);
            if (stack == null)
            {
                stack = CreateBuffStack(unit);
            }
            else if (!stack.RestoreUnit(unit))
            {
                Log.Warn($"[BuffRestore][SKIP_UNIT] BuffData:{rowId} Config:{id} Reason:StackMismatch");
            }
        }

        if (stack == null)
        {
            return false;
        }

        stack.ImportJson(stackData);
        mBuffStacks[id] = stack;
        EnterRestoreState();
        return true;
    }

    /// <summary>Enters silently after a restore: no sound, effect or event.</summary>
    public void EnterRestoreState()
    {
        if (_isEnter)
        {
            return;
        }

        Subscribe();
        _isEnter = true;
        _Start();
    }

    /// <summary>
    /// Drops every stack silently before a restore. Nothing is cleared: effects attached to the owner and
    /// slot-machine locks are not released here.
    /// </summary>
    public void ResetForRestore()
    {
        Unsubscribe();
        foreach (var (_, stack) in mBuffStacks)
        {
            stack.End();
        }

        mBuffStacks.Clear();
        mShowEffectCntDic.Clear();
        removeList.Clear();
        _intervalBuffStack.Clear();
        var wasEntered = _isEnter;
        _isEnter = false;
        if (wasEntered)
        {
            _End();
        }
    }
}
