namespace tovask;

/// <summary>Creates character views by id. Static; main thread.</summary>
public static class CharacterVMFactory
{
    /// <summary>A referenced view of a character or enemy row at a level; null for an id without a row.</summary>
    public static CharacterVM? CreateEnemy(int id, int level, EnemyType enemyType)
    {
        var data = TableBootstrap.Character?.Get(id) ?? TableBootstrap.Enemy?.Get(id);
        return data == null ? null : CharacterVM.CreateReferenced(data, level, enemyType);
    }
}
