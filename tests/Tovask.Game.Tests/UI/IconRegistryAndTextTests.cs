/*
 * Checks what icon and toast lookups return when data is missing, and how the static icon registry
 * loads its database. RegisterDatabase makes the asset available and InitializeAsync loads it;
 * only then do lookups give real icons.
 */
using tovask.Engine;

namespace tovask.Tests.Game.UI;

public sealed class IconRegistryAndTextTests : WidgetTest
{
    /// <summary>
    /// The registry is static and xUnit builds a new instance for each test, so this keeps one
    /// test's database out of the next.
    /// </summary>
    public IconRegistryAndTextTests() => SymbolIconRegistry.Reset();

    [Fact]
    public void Before_initialisation_lookups_give_defaults_and_log_each_time_and_after_it_the_art()
    {
        Assert.Equal(string.Empty, SymbolIconRegistry.GetIcon(SymbolType.Atk));
        Assert.Equal(Color.White, SymbolIconRegistry.GetColor(SymbolType.Atk));
        // One error for the icon and one for the colour: the message is not limited to the first
        // lookup.
        Assert.Equal(2, Errors.Count(e => e == "SymbolIconRegistry가 초기화되지 않았습니다. InitializeAsync()를 먼저 호출해야 합니다."));

        SymbolIconRegistry.RegisterDatabase();
        Assert.True(Await(SymbolIconRegistry.InitializeAsync));
        Assert.True(Await(SymbolIconRegistry.InitializeAsync));
        // The second initialisation succeeds without requesting the asset again.
        Assert.Equal(1, Engine.Assets.AssetSystem.RequestCount(SymbolIconRegistry.DatabaseAddress));
        Assert.Equal("icon_Heal", SymbolIconRegistry.GetIcon(SymbolType.Heal));
        Assert.Equal(string.Empty, SymbolIconRegistry.GetIcon(SymbolType.None));
    }

    [Fact]
    public void A_missing_database_is_logged_and_a_later_call_tries_again()
    {
        // Nothing is registered yet. The failure is not remembered, so the same call succeeds once
        // the database exists.
        Assert.False(Await(SymbolIconRegistry.InitializeAsync));
        Assert.Contains(Errors, e => e.StartsWith("SymbolTypeIconDatabase 로드 실패. Address:SymbolTypeIconDatabase, Status:Failed", StringComparison.Ordinal));
        SymbolIconRegistry.RegisterDatabase();
        Assert.True(Await(SymbolIconRegistry.InitializeAsync));
    }

    [Fact]
    public void The_first_entry_of_a_type_wins()
    {
        var db = new SymbolTypeIconDatabase();
        db.dataList.Add(new SymbolTypeIconData(SymbolType.Def, "first", Color.Red));
        db.dataList.Add(new SymbolTypeIconData(SymbolType.Def, "second", Color.Blue));
        Assert.Equal("first", db.GetIcon(SymbolType.Def));
        Assert.Equal(Color.White, db.GetColor(SymbolType.Stun));
    }

    [Fact]
    public void Toast_texts_fall_back_to_the_key_or_to_a_debug_key()
    {
        Assert.Equal(string.Empty, ToastMessageString.GetToastMessage(string.Empty));
        Assert.Equal("Missing_Key", ToastMessageString.GetToastMessage("Missing_Key"));
        var text = new ToastLocalizedText();
        Assert.True(text.TryGetText(out var debug));
        Assert.Equal("toastMessage/<KEY>", debug);
        // With the debug key off, a text without a key reports false and hands out an empty
        // string, not null.
        text.showDebugKeyWhenMissing = false;
        Assert.False(text.TryGetText(out var none));
        Assert.Equal(string.Empty, none);
    }
}
