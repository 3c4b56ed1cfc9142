/*
 * Turns one sheet row into the unit record that both CharacterTable and EnemyTable hold. Init
 * copies the plain columns, builds the two effects through CharacterEffect.Read, and then walks
 * the numbered skill columns until one is absent. The basic action is kept apart from the skills
 * list, and the gear ids come from two list columns.
 */
using System.Globalization;

namespace tovask;

/// <summary>
/// A fighting unit's row, shared by the character and the enemy sheets: kind, class, art, base stats, effects,
/// skills and gear. Built during a table load on the main thread; read-only afterwards.
/// </summary>
public class CharacterData : TableData
{
    // The numbered skill columns, named once for every row of every unit sheet.
    private static readonly NumberedColumns SkillColumns = new("skill_{0}", "skill_{0}_cool", "skill_{0}_initialCooldownTurns");

    /// <summary>One skill of a unit with its cooldowns.</summary>
    public struct SkillInfo
    {
        public int skillId;
        public int cooldownTurns;
        public int initialCooldownTurns;

        public SkillInfo(int skillId, int cooldownTurns, int initialCooldownTurns)
        {
            this.skillId = skillId;
            this.cooldownTurns = cooldownTurns;
            this.initialCooldownTurns = initialCooldownTurns;
        }
    }

    public int pieceItem;
    public int needPiece;
    public UnitTypes unitType;
    public int attackType;
    public ClassTypes jobClass;
    public int positionType;
    public string icon = string.Empty;
    public string largeIcon = string.Empty;
    public string illust = string.Empty;
    public string model = string.Empty;
    public int baseStat;
    public int growth;
    public int levelupPriceGroup;
    public string? skin;
    /// <summary>
    /// Holds the cell as read; Init puts no range check on it.
    /// </summary>
    public float scale;
    public string? deathSound;
    public CharacterEffect actionEffect;
    public CharacterEffect hitEffect;
    public SkillInfo basicAction;
    /// <summary>
    /// Holds only skills with a positive id, in column order. An index here is not the column
    /// number once a column has been skipped.
    /// </summary>
    public List<SkillInfo> skills = new();
    public List<int> exclusiveGearIds = new();
    public List<int> defaultGearIds = new();

    /// <summary>
    /// The base constructor runs Init. C# runs field initializers before the base constructor, so
    /// the empty strings and lists above do not overwrite what Init has read; an assignment in this
    /// body would.
    /// </summary>
    public CharacterData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        pieceItem = data.GetInt("pieceItem");
        needPiece = data.GetInt("needPiece");
        unitType = (UnitTypes)data.GetInt("unitTypes");
        attackType = data.GetInt("attackType");
        jobClass = (ClassTypes)data.GetInt("jobClass");
        positionType = data.GetInt("positionType");
        icon = data.GetString("icon");
        largeIcon = data.GetString("largeIcon");
        illust = data.GetString("illust");
        model = data.GetString("model");
        baseStat = data.GetInt("baseStat");
        growth = data.GetInt("growth");
        levelupPriceGroup = data.GetInt("levelupPriceGroup");
        skin = NullIfEmpty(data.Get("skin"));
        scale = data.GetFloat("scale");
        deathSound = NullIfEmpty(data.Get("deathSound"));
        actionEffect = CharacterEffect.Read(data, "actionEffect", "actionEffectPos", "actionSound", "actionEffectFollow");
        hitEffect = CharacterEffect.Read(data, "hitEffect", "hitEffectPos", "hitSound", "hitEffectFollow");
        // The basic action has no column for an initial cooldown, so it gets 0.
        basicAction = new SkillInfo(data.GetInt("basicAction"), data.GetInt("basicCool"), 0);

        // A fresh list keeps a second Init from adding to the skills of the first.
        skills = new List<SkillInfo>();
        // The loop has no upper limit: the first n whose id column gives null ends it. The
        // numbering must therefore have no gap, since with skill_1 and skill_3 but no skill_2 only
        // skill_1 is read.
        for (int n = 1; ; n++)
        {
            string idColumn = SkillColumns.Name(n, 0);
            if (data.Get(idColumn) == null)
            {
                break;
            }

            int skillId = data.GetInt(idColumn);
            // A column that is present but holds no positive id is an unused slot and does not end
            // the walk. With ids 101, 0 and 103 in columns 1 to 3, the list becomes 101, 103.
            if (skillId <= 0)
            {
                continue;
            }

            skills.Add(new SkillInfo(
                skillId,
                data.GetInt(SkillColumns.Name(n, 1)),
                data.GetInt(SkillColumns.Name(n, 2))));
        }

        exclusiveGearIds = IdListReader.ReadInts(data, "exclusiveGears");
        defaultGearIds = IdListReader.ReadInts(data, "defaultGears");
    }

    /// <summary>
    /// Gives skin and deathSound one form of "not set", so readers need to test only for null.
    /// </summary>
    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
