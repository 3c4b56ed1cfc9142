/*
 * Pins the numbers behind the StatusItem enum and the arithmetic that leads from a stat to its
 * factor slot. The first test fixes chosen members to literal ids, the second checks the shape and
 * uniqueness of the whole enum, and the third covers GetFactorSlot. Renumbering or adding a member
 * can break any of the three, since a new id may also occupy a slot that was free before.
 */
namespace tovask.Tests.Game.Stats;

public class StatusItemTests
{
    [Theory]
    [InlineData(StatusItem.None, 0)]
    [InlineData(StatusItem.hp, 11001001)]
    [InlineData(StatusItem.critDamage, 11001005)]
    [InlineData(StatusItem.atkFactor, 11002002)]
    [InlineData(StatusItem.maxShield, 11003004)]
    [InlineData(StatusItem.appearanceWeight, 11004001)]
    [InlineData(StatusItem.pierceDamageFactor, 11004017)]
    [InlineData(StatusItem.atkMul, 11004501)]
    [InlineData(StatusItem.recovery, 11004505)]
    [InlineData(StatusItem.atkMul_min, 11005001)]
    [InlineData(StatusItem.recovery_factor, 11009003)]
    [InlineData(StatusItem.currencyObtainMulStock, 11010007)]
    [InlineData(StatusItem.atkChapterStock, 11010101)]
    [InlineData(StatusItem.pierceChapterStock, 11010102)]
    [InlineData(StatusItem.currencyObtainAdjActiveAmount, 11011009)]
    [InlineData(StatusItem.paralyzeChance, 11012001)]
    [InlineData(StatusItem.scatteredBurst, 11013003)]
    [InlineData(StatusItem.forceTopGearOnEngines1And2, 11014008)]
    public void Ids_are_the_saved_numbers(StatusItem item, int id) => Assert.Equal(id, (int)item);

    [Fact]
    public void Every_member_but_None_has_eight_digits_in_the_11GGGMMM_form()
    {
        var members = Enum.GetValues<StatusItem>();
        Assert.Equal(82, members.Length);
        foreach (var item in members.Where(m => m != StatusItem.None))
        {
            var id = (int)item;
            Assert.InRange(id, 11_000_000, 11_999_999);
        }
        // GetValues lists a value once per name, so two members sharing a number would make the
        // distinct count smaller.
        Assert.Equal(members.Length, members.Select(m => (int)m).Distinct().Count());
    }

    /// <summary>
    /// A slot is the id plus 1000, for example hp 11001001 gives 11002001. When the sum belongs to
    /// an unrelated stat the answer is 0: appearanceWeight 11004001 would land on 11005001, which
    /// is atkMul_min.
    /// </summary>
    [Theory]
    [InlineData(StatusItem.hp, 11002001)]
    [InlineData(StatusItem.atk, 11002002)]
    [InlineData(StatusItem.critDamage, 11002005)]
    [InlineData(StatusItem.atkMul, 11005501)] // names no member: a free factor slot
    [InlineData(StatusItem.shield, 0)] // names slotRespinChance
    [InlineData(StatusItem.appearanceWeight, 0)] // names atkMul_min: no factor
    [InlineData(StatusItem.hpFactor, 0)] // names currentHp
    [InlineData(StatusItem.atkMul_min, 0)] // names pierceMul_min
    [InlineData(StatusItem.None, 0)]
    public void Factor_slot_is_id_plus_1000_unless_it_names_another_stat(StatusItem item, int slot) =>
        Assert.Equal(slot, item.GetFactorSlot());
}
