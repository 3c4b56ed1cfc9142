/*
 * Runs service operations the way a view does, by awaiting the ServiceCall, and checks the
 * RequestOutcome it yields. AwaitOutcome starts the operation and steps the host until the outcome
 * is there, so the tests themselves stay synchronous.
 */
using tovask.Engine.Async;

namespace tovask.Tests.Game.Requests;

/// <summary>
/// A meta service's operation hands back its outcome, the answer or the refusal, once the answer is merged into the
/// account: the view that awaits it reads the account as the answer left it.
/// </summary>
public sealed class ServiceCallTests : RequestTest
{
    /// <summary>
    /// The optional afterward action stands for the view's code right after its await.
    /// </summary>
    private RequestOutcome? AwaitOutcome(Func<ServiceCall> operation, Action? afterward = null)
    {
        RequestOutcome? outcome = null;
        async Task Run()
        {
            var answered = await operation();
            // Runs before outcome is set, because setting it ends the stepping loop and the caller
            // would then read values not yet filled in.
            afterward?.Invoke();
            outcome = answered;
        }

        Run().Forget();
        Assert.True(Host.StepUntil(() => outcome != null, 600), "the outcome never came");
        return outcome;
    }

    [Fact]
    public void A_claim_answers_with_its_result_and_the_awaiting_view_sees_the_merged_account()
    {
        Send(new GetMailListAPI(null));
        var before = Repository.wealth.GetQuantity(ResourceType.gold);
        long seen = 0;
        // The gold is read inside the continuation, so an answer merged only later would show the
        // old amount.
        var outcome = AwaitOutcome(() => MailService.ClaimMail(Repository.mailContainer, GetMailListHandler.WelcomeMailId, null),
            () => seen = Repository.wealth.GetQuantity(ResourceType.gold))!;
        Assert.True(outcome.Success, outcome.ErrorCode);
        Assert.NotNull(outcome.Result?["rewards"]);
        Assert.Equal(before + 10000, seen);
    }

    [Fact]
    public void A_refusal_before_sending_a_server_refusal_and_an_interruption_each_end_the_outcome()
    {
        var unsent = AwaitOutcome(() => MailService.MarkMailRead(Repository.mailContainer, "no_such_mail", null))!;
        Assert.Equal((false, MailContainer.MailNotFound), (unsent.Success, unsent.ErrorCode));

        var refused = AwaitOutcome(() => ShopService.PurchaseProduct(1, 1, null))!;
        Assert.Equal((false, ShopPurchaseSimulation.ProductNotFound), (refused.Success, refused.ErrorCode));

        // Comes last because maintenance would also interrupt the calls above.
        FirebasePostManager.Instance.UpdateMaintenanceState(true, null);
        var interrupted = AwaitOutcome(() => ProfileService.ChangeNickname("Nobody"))!;
        Assert.False(interrupted.Success);
        Assert.False(string.IsNullOrEmpty(interrupted.ErrorCode));
    }
}
