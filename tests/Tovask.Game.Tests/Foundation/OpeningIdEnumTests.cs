using System.Globalization;
using System.Reflection;

namespace tovask.Tests.Game.Foundation;

/// <summary>
/// The enums whose members are numbered by hand and say what opens (popups, screens, HUDs, the product popup of a shop
/// row, the shop's sections and the tabs popups open on, the cheat lists, the scene load's transition, a transition's
/// target, the tutorial's start, the badge keys): two members with one number compile and open the wrong thing, so
/// each number is refused twice.
/// </summary>
public class OpeningIdEnumTests
{
    public static TheoryData<Type> OpeningEnums() => new(
        typeof(UIPopupTypes),
        typeof(UIScreenTypes),
        typeof(UIHudTypes),
        typeof(ProductPopupType),
        typeof(ShopSectionType),
        typeof(CharacterUpgradePopup.UpgradeTab),
        typeof(GearScreenTabType),
        typeof(CheatPopup.CheatType),
        typeof(SceneLoadType),
        typeof(UIPreTransitionTargetType),
        typeof(tovask.Tutorial.TutorialStartType),
        typeof(RedDotKey));

    [Theory]
    [MemberData(nameof(OpeningEnums))]
    public void No_two_members_share_a_number(Type type) => Assert.Empty(SharedNumbers(type));

    private enum Twins
    {
        First = 1,
        Second = 2,
        AlsoFirst = 1,
    }

    [Fact]
    public void Members_that_share_a_number_are_named()
    {
        Assert.Equal(["1: First, AlsoFirst"], SharedNumbers(typeof(Twins)));
    }

    // Every number that two or more members share, with their names in declaration order.
    private static List<string> SharedNumbers(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .GroupBy(f => Convert.ToInt64(f.GetRawConstantValue(), CultureInfo.InvariantCulture))
            .Where(g => g.Count() > 1)
            .Select(g => g.Key.ToString(CultureInfo.InvariantCulture) + ": " + string.Join(", ", g.Select(f => f.Name)))
            .ToList();
}
