using tovask.Engine;

namespace tovask;

/// <summary>The colours of the character classes and of monsters. Immutable; any thread.</summary>
public static class ClassColorsUnitTypes
{
    private static readonly Color[] _palette =
    {
        Color.FromBytes(80, 147, 238),
        Color.FromBytes(229, 68, 89),
        Color.FromBytes(133, 219, 142),
        Color.FromBytes(173, 87, 212),
    };

    /// <summary>The fallback for a value outside the classes: opaque white.</summary>
    private static readonly Color _black = Color.FromBytes(255, 255, 255);

    private static readonly Color _monster = Color.FromBytes(52, 52, 52);

    public static Color Get(ClassTypes type) => Get((int)type);

    public static Color Get(int type) => type >= 0 && type < _palette.Length ? _palette[type] : _black;

    /// <summary>A character's class colour; every other unit kind shows the monster colour.</summary>
    public static Color IconColor(CharacterData characterData) =>
        characterData.unitType == UnitTypes.Character ? Get(characterData.jobClass) : _monster;
}
