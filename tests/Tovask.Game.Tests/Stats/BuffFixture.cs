using tovask.Engine.Scene;

namespace tovask.Tests.Game.Stats;

/// <summary>The buff tables shared by the buff tests: every overlap rule, the slot-machine debuffs and a dispel.</summary>
internal static class BuffFixture
{
    public const int StackBuff = 101;       // StatusBuff, Stack rule, 1 to 5 stacks, 2 turn ends, group 50
    public const int MissingConfig = 102;   // points at no configuration
    public const int Debuff = 201;          // StatusDebuff, Overwrite
    public const int Paralysis = 301;       // Paralyze, 1 turn end
    public const int BrokenReel = 401;      // BrokenReel, reel index 2, 2 turn ends
    public const int BrokenReelFar = 402;   // BrokenReel, reel index 7
    public const int LockSymbol = 501;      // LockSymbol, 2 turn ends
    public const int LockSymbolOther = 502; // LockSymbol, same configuration, another row
    public const int Dispel = 601;          // dispels one stack of each of 301 and 302
    public const int Immunity = 701;        // StatusStrongBuff, permanent, immune to 302
    public const int NoOverlap = 801;       // StatusBuff, overlap None, with an effect
    public const int High10 = 901;          // StatusStrongDebuff, High, values 10, 8 and 12
    public const int High8 = 902;
    public const int High12 = 903;

    public static void Install()
    {
        StatsTables.InstallStageStatEffects(StatsTables.Sheet(
            "id|group|scope|statusItem|statValue|levelIncreaseValue|targetMode|targetId",
            "5001|50|100|11001002|5|1|0|0",
            "5002|50|100|11001004|2|0|0|0"));
        StatsTables.Install("BuffConfig", StatsTables.Load(new BuffConfigTable("211_buffConfig"), StatsTables.Sheet(
            "id|buffType|overlapType|releaseTypes|immuneTypes|effect|effectPosition|startSound|icon",
            "1|301|3|||fx_buff|1|snd_buff|icon_buff",
            "2|302|1|||||||",
            "3|100|1|||||||",
            "4|502|3|||||||",
            "5|501|3|||||||",
            "6|401|0|301/302||||||",
            "7|303|1||302|||||",
            "8|301|0|||fx_none||||",
            "9|304|2|||||||")));
        StatsTables.Install("Buff", StatsTables.Load(new BuffTable("210_buff"), StatsTables.Sheet(
            "id|configId|cumulativeType|initCumulative|maxCumulativeValue|applyCumulative|applyType|applyValue|statEffectGroupId|value|icon",
            "101|1|3|1|5||4|2|50|0|icon_101",
            "102|99|1|1|1||4|2|0|1|",
            "201|2|1|1|1||4|2|0|3|",
            "301|3|1|1|1||4|1|0|0|",
            "401|4|1|1|1||4|2|0|2|",
            "402|4|1|1|1||4|2|0|7|",
            "501|5|1|1|1||4|2|0|0|",
            "502|5|1|1|1||4|2|0|0|",
            "601|6|1|1|1||4|1|0|1|",
            "701|7|1|1|1||0|0|0|0|",
            "801|8|1|1|1||4|2|0|1|",
            "901|9|1|1|1||4|2|0|10|",
            "902|9|1|1|1||4|2|0|8|",
            "903|9|1|1|1||4|2|0|12|")));
        StatsTables.Install("BuffGrowth", StatsTables.Load(new BuffGrowthTable("212_buffGrowth"), "id\n"));
    }

    /// <summary>A battle unit's scene object with that uuid.</summary>
    public static StageObject Owner(string uuid)
    {
        var owner = new GameObject("unit " + uuid).AddComponent<StageObject>();
        owner.uuid = uuid;
        return owner;
    }

    /// <summary>The battle scene's manager with a run state and a battlefield.</summary>
    public static StageManager Stage(SlotBattleInfo? run, params StageObject[] playerUnits)
    {
        var stage = new GameObject("stage").AddComponent<StageManager>();
        stage.SlotBattle = run;
        stage.objectManager = new GameObject("field").AddComponent<StageObjectManager>();
        stage.objectManager.playerUnits.AddRange(playerUnits);
        return stage;
    }

    /// <summary>A buff manager bound to the player's camp of <paramref name="camps"/>.</summary>
    public static BuffManager Manager(CampStatModifierManager camps, string uuid = "p1", bool boss = false)
    {
        var owner = Owner(uuid);
        var manager = boss ? new BossBuffManager(owner, null, null) : new BuffManager(owner, null, null);
        manager.BindStatModifierManager(camps.GetManager(CampType.Player));
        return manager;
    }
}
