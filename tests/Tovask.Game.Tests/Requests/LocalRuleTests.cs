/*
 * Guards the pairing of request types with local handlers by comparing a hand-written table with
 * what reflection finds. The first test collects the concrete request types, checks that the table
 * holds exactly those, and then reads the compiled body of each type's _CreateLocalResponse
 * through CalledTypes to see that it calls the named handler. The second test sends a request that
 * has no such method of its own and follows the resulting error through the direct answer, the
 * callback and the log. Adding or removing a request type therefore means changing the table too.
 */
using System.Reflection;
using System.Reflection.Emit;
using tovask.Tests.Game.PlayerData;

namespace tovask.Tests.Game.Requests;

/// <summary>
/// Every request the client can send has its rule on the local server: the table below lists each request type against
/// the handler that answers it, the reflection check keeps the table whole, and a request without a rule fails loudly.
/// </summary>
public sealed class LocalRuleTests : RequestTest
{
    /// <summary>
    /// The pairing is written out because names do not always give it away: PurchaseADProductAPI is
    /// answered by ClaimAdProductHandler, and TutorialUpdateAPI by TutorialCompleteHandler.
    /// </summary>
    private static readonly Dictionary<Type, Type> Rules = new()
    {
        [typeof(AttendanceAPI)] = typeof(AttendanceHandler),
        [typeof(ChangeUserNicknameAPI)] = typeof(ChangeUserNicknameHandler),
        [typeof(ChangeUserProfileIconAPI)] = typeof(ChangeUserProfileIconHandler),
        [typeof(ChapterEndAPI)] = typeof(ChapterEndHandler),
        [typeof(ChapterEndAdRewardAPI)] = typeof(ChapterEndAdRewardHandler),
        [typeof(ChapterRiskEndAPI)] = typeof(ChapterRiskEndHandler),
        [typeof(ChapterRiskStartAPI)] = typeof(ChapterRiskStartHandler),
        [typeof(ChapterStartAPI)] = typeof(ChapterStartHandler),
        [typeof(CharacterActivationAPI)] = typeof(CharacterActivationHandler),
        [typeof(CharacterGrowthResetAPI)] = typeof(CharacterGrowthResetHandler),
        [typeof(CharacterLevelUpAPI)] = typeof(CharacterLevelUpHandler),
        [typeof(CharacterPotentialUnlockAPI)] = typeof(CharacterPotentialUnlockHandler),
        [typeof(ClaimAllMailAPI)] = typeof(ClaimAllMailHandler),
        [typeof(ClaimAutoRewardAPI)] = typeof(ClaimAutoRewardHandler),
        [typeof(ClaimAutoRewardAdAPI)] = typeof(ClaimAutoRewardAdHandler),
        [typeof(ClaimMailAPI)] = typeof(ClaimMailHandler),
        [typeof(ClaimPassPremiumRewardAPI)] = typeof(ClaimPassPremiumRewardHandler),
        [typeof(ClaimQuestRewardAPI)] = typeof(ClaimQuestRewardHandler),
        [typeof(ClaimRankingSeasonRewardAPI)] = typeof(ClaimRankingSeasonRewardHandler),
        [typeof(EndSessionAPI)] = typeof(EndSessionHandler),
        [typeof(GetBattleKeyAPI)] = typeof(GetBattleKeyHandler),
        [typeof(GetClientAssetConfigAPI)] = typeof(GetClientAssetConfigHandler),
        [typeof(GetClientTableConfigAPI)] = typeof(GetClientTableConfigHandler),
        [typeof(GetCurrentSeasonAPI)] = typeof(GetCurrentSeasonHandler),
        [typeof(GetMailListAPI)] = typeof(GetMailListHandler),
        [typeof(GetNoticesAPI)] = typeof(GetNoticesHandler),
        [typeof(GetPassStatesAPI)] = typeof(GetPassStatesHandler),
        [typeof(GetProductListAPI)] = typeof(GetProductListHandler),
        [typeof(GetQuestsAPI)] = typeof(GetQuestsHandler),
        [typeof(GetRankingAPI)] = typeof(GetRankingHandler),
        [typeof(GetUserProfileAPI)] = typeof(GetUserProfileHandler),
        [typeof(GetUserSnapshot)] = typeof(GetUserSnapshotHandler),
        [typeof(InappPurchaseProductAPI)] = typeof(VerifyShopInAppPurchaseHandler),
        [typeof(LaboLevelUpAPI)] = typeof(LaboLevelUpHandler),
        [typeof(LoginAPI)] = typeof(LoginHandler),
        [typeof(MarkMailReadAPI)] = typeof(MarkMailReadHandler),
        [typeof(MarkNoticesReadAPI)] = typeof(MarkNoticesReadHandler),
        [typeof(MarkNotificationReadAPI)] = typeof(MarkNotificationReadHandler),
        [typeof(PurchaseADProductAPI)] = typeof(ClaimAdProductHandler),
        [typeof(PurchaseProductAPI)] = typeof(PurchaseProductHandler),
        [typeof(RankingEndlessEndAPI)] = typeof(RankingEndlessEndHandler),
        [typeof(RankingEndlessStartAPI)] = typeof(RankingEndlessStartHandler),
        [typeof(RestoreDeletedAccountAPI)] = typeof(RestoreDeletedAccountHandler),
        [typeof(StageItemActivationAPI)] = typeof(StageItemActivationHandler),
        [typeof(StageItemLevelUpAPI)] = typeof(StageItemLevelUpHandler),
        [typeof(StageReviveAPI)] = typeof(StageReviveHandler),
        [typeof(StartSessionAPI)] = typeof(StartSessionHandler),
        [typeof(SyncAutoRewardAPI)] = typeof(SyncAutoRewardHandler),
        [typeof(tovask.Tutorial.API.TutorialUpdateAPI)] = typeof(TutorialCompleteHandler),
        [typeof(VersionCheckAPI)] = typeof(VersionCheckHandler),
        [typeof(WithdrawAccountAPI)] = typeof(WithdrawAccountHandler),
    };

    [Fact]
    public void Every_request_type_is_answered_by_the_handler_the_table_names()
    {
        // Only the assembly that declares FirebaseAPI is searched, so RulelessRequest, which lives
        // in the test assembly, does not need a row. Abstract bases are left out because they are
        // never sent themselves.
        var requestTypes = typeof(FirebaseAPI).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(FirebaseAPI).IsAssignableFrom(t))
            .OrderBy(t => t.Name)
            .ToList();
        // Both sides are sorted by simple name, so a request missing from the table and a row for
        // a type no longer found both fail here, before the lookups in the loop.
        Assert.Equal(requestTypes.Select(t => t.Name), Rules.Keys.Select(t => t.Name).OrderBy(n => n));

        foreach (var type in requestTypes)
        {
            // The lookup also returns an inherited method, so a type without a rule yields the one
            // declared on FirebaseAPI. Comparing DeclaringType tells the two apart, where a null
            // check would not.
            var rule = type.GetMethod("_CreateLocalResponse", BindingFlags.Instance | BindingFlags.NonPublic)!;
            Assert.True(rule.DeclaringType != typeof(FirebaseAPI), type.Name + " has no local rule of its own");
            // The handler has to be among the called types. The rule may call other types as well,
            // for instance to build its answer.
            Assert.Contains(Rules[type], CalledTypes(rule));
        }
    }

    [Fact]
    public void A_request_without_a_rule_fails_with_an_error_that_names_the_call()
    {
        var lines = new List<string>();
        // Collects log lines until the test ends, since the last assertion searches them.
        using var capture = tovask.Engine.Log.Capture(e => lines.Add(e.Text));
        var request = new RulelessRequest();
        // First the answer is read directly, without the queue. The second request below takes the
        // whole sending path.
        Assert.Equal(FirebaseAPI.LocalRuleMissing, LocalError(request));

        var failed = new RulelessRequest() { UseDefaultErrorHandling = false };
        // Stays null unless the callback runs, so a callback that never came fails the comparison
        // just as a wrong code does.
        string? code = null;
        failed.AddCallback((ok, error, _) => code = ok ? "success" : error);
        Send(failed);
        Assert.False(failed.TransportSuccess);
        Assert.Equal(FirebaseAPI.LocalRuleMissing, code);
        // One line has to hold both the call's name and the code; finding them in two separate
        // lines is not enough.
        Assert.Contains(lines, line => line.Contains("unwrittenRuleCallable", StringComparison.Ordinal) && line.Contains(FirebaseAPI.LocalRuleMissing, StringComparison.Ordinal));
    }

    /// <summary>A request written without a rule of its own.</summary>
    private sealed class RulelessRequest : FirebaseGlobalAPI
    {
        public RulelessRequest()
        {
            // Only the call's name is set. With no _CreateLocalResponse here, the inherited one
            // answers.
            SetAPI("unwrittenRuleCallable");
        }
    }

    /// <summary>The types whose methods the rule's body calls (its call and callvirt instructions).</summary>
    private static IEnumerable<Type> CalledTypes(MethodInfo method)
    {
        var il = method.GetMethodBody()!.GetILAsByteArray()!;
        // Walks byte by byte instead of decoding instructions. The bound leaves room for the four
        // operand bytes after the opcode: in a body of 6 bytes the last position tried is 1, whose
        // operand is bytes 2 to 5.
        for (var i = 0; i + 4 < il.Length; i++)
        {
            // Both opcodes are a single byte followed by a four-byte metadata token that
            // identifies the method.
            if (il[i] != OpCodes.Call.Value && il[i] != (byte)OpCodes.Callvirt.Value)
            {
                continue;
            }

            MethodBase? called = null;
            try
            {
                // A byte inside another instruction's operand can look like a call. When the value
                // after it is no valid method token, ResolveMethod throws an ArgumentException,
                // called stays null and the scan goes on.
                called = method.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1));
            }
            catch (ArgumentException)
            {
            }

            // The yield stands outside the try because C# does not allow yield return in a try
            // block that has a catch. Module-level methods have no declaring type and are skipped.
            if (called?.DeclaringType != null)
            {
                yield return called.DeclaringType;
            }
        }
    }
}
