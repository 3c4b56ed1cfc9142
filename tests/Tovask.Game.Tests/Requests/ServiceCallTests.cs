using tovask.Engine.Async;

namespace tovask.Tests.Game.Requests;

/// <summary>
/// A meta service's operation hands back its outcome, the answer or the refusal, and raises its domain's change event
/// once the answer is merged into the account.
/// </summary>
public sealed class ServiceCallTests : RequestTest
{
    private RequestOutcome? AwaitOutcome(Func<ServiceCall> operation)
    {
        RequestOutcome? outcome = null;
        async Task Run() => outcome = await operation();
        Run().Forget();
        Assert.True(Host.StepUntil(() => outcome != null, 600), "the outcome never came");
        return outcome;
    }

    [Fact]
    public void A_claim_answers_with_its_result_and_the_change_event_sees_the_merged_account()
    {
        Send(new GetMailListAPI(null));
        var before = Repository.wealth.GetQuantity(ResourceType.gold);
        var seenAtChange = new List<long>();
        void OnChanged() => seenAtChange.Add(Repository.wealth.GetQuantity(ResourceType.gold));
        MailService.Changed += OnChanged;
        try
        {
            var outcome = AwaitOutcome(() => MailService.ClaimMail(Repository.mailContainer, GetMailListHandler.WelcomeMailId, null))!;
            Assert.True(outcome.Success, outcome.ErrorCode);
            Assert.NotNull(outcome.Result?["rewards"]);
            Assert.Equal(new[] { before + 10000 }, seenAtChange);
        }
        finally
        {
            MailService.Changed -= OnChanged;
        }
    }

    [Fact]
    public void A_refusal_before_sending_a_server_refusal_and_an_interruption_each_end_the_outcome()
    {
        var unsent = AwaitOutcome(() => MailService.MarkMailRead(Repository.mailContainer, "no_such_mail", null))!;
        Assert.Equal((false, MailContainer.MailNotFound), (unsent.Success, unsent.ErrorCode));

        var refused = AwaitOutcome(() => ShopService.PurchaseProduct(1, 1, null))!;
        Assert.Equal((false, ShopPurchaseSimulation.ProductNotFound), (refused.Success, refused.ErrorCode));

        FirebasePostManager.Instance.UpdateMaintenanceState(true, null);
        var interrupted = AwaitOutcome(() => ProfileService.ChangeNickname("Nobody"))!;
        Assert.False(interrupted.Success);
        Assert.False(string.IsNullOrEmpty(interrupted.ErrorCode));
    }
}
