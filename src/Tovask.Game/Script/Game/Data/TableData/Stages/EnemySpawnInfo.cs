namespace tovask;

/// <summary>The enemy of a stage: its id, level and kind. Immutable value.</summary>
public readonly struct EnemySpawnInfo
{
    public readonly int enemyId;
    public readonly int level;
    public readonly EnemyType enemyType;

    public EnemySpawnInfo(int enemyId, int level, EnemyType enemyType)
    {
        this.enemyId = enemyId;
        this.level = level;
        this.enemyType = enemyType;
    }

    /// <summary>
    /// Reads "enemy", "enemyLv", "isBoss" and "enemyType": a true "isBoss" makes a boss, and a non-empty
    /// "enemyType" cell replaces that; an empty "enemyType" cell keeps what "isBoss" says.
    /// </summary>
    public static EnemySpawnInfo Read(TSVRow data)
    {
        EnemyType type = EnemyType.Normal;
        if (data.Get("isBoss") != null)
        {
            type = data.GetBoolean("isBoss") ? EnemyType.Boss : EnemyType.Normal;
        }

        if (!string.IsNullOrEmpty(data.Get("enemyType")))
        {
            type = (EnemyType)data.GetInt("enemyType");
        }

        return new EnemySpawnInfo(data.GetInt("enemy"), data.GetInt("enemyLv"), type);
    }
}
