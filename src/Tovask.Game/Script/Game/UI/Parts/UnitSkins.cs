namespace tovask;

/// <summary>
/// The skin of the figure skeleton a unit is drawn with outside the battlefield (banners, portraits): the unit row's
/// own skin, else one by its kind (enemies the goblin, characters by their class). Stateless; main thread.
/// </summary>
public static class UnitSkins
{
    public static string For(CharacterVM? unit)
    {
        if (unit == null)
        {
            return "knight";
        }

        if (!string.IsNullOrEmpty(unit.Data.skin))
        {
            return unit.Data.skin;
        }

        if (unit.Data.unitType != UnitTypes.Character)
        {
            return "goblin";
        }

        return unit.Data.jobClass switch
        {
            ClassTypes.Tanker => "knight",
            ClassTypes.Dealer => "rogue",
            _ => "mage",
        };
    }
}
