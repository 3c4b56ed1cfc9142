/*
 * Feeds literal JSON to two static readers of StoreBillingManager, one for the purchase token in a
 * receipt and one for the rewards in an answer. Neither test needs a store, a server or a running
 * host.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Purchase;

/// <summary>What billing reads from a store receipt and from the server's answer.</summary>
[Collection("Global")]
public sealed class ReceiptReadingTests
{
    /// <summary>
    /// The token may sit in the payload itself (t1) or one level deeper in the payload's own json
    /// text (t2), where the name "token" is accepted too (t3). Empty text, text that is not JSON
    /// and a receipt without a payload give an empty string, not an exception.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("not json", "")]
    [InlineData("{\"Payload\":\"{\\\"purchaseToken\\\":\\\"t1\\\"}\"}", "t1")]
    [InlineData("{\"Payload\":\"{\\\"json\\\":\\\"{\\\\\\\"purchaseToken\\\\\\\":\\\\\\\"t2\\\\\\\"}\\\"}\"}", "t2")]
    [InlineData("{\"Payload\":\"{\\\"json\\\":\\\"{\\\\\\\"token\\\\\\\":\\\\\\\"t3\\\\\\\"}\\\"}\"}", "t3")]
    [InlineData("{\"Store\":\"LocalStore\"}", "")]
    public void The_purchase_token_is_read_from_the_payload_or_its_json(string receipt, string token) =>
        Assert.Equal(token, StoreBillingManager.TryGetGooglePurchaseToken(receipt));

    [Theory]
    [InlineData("{\"rewards\":[{\"consumeType\":1,\"consumeId\":1,\"consumeVal\":5},7,{\"consumeType\":1,\"consumeId\":2,\"consumeVal\":3}]}")]
    [InlineData("{\"data\":{\"rewards\":[{\"consumeType\":1,\"consumeId\":1,\"consumeVal\":5},{\"consumeType\":1,\"consumeId\":2,\"consumeVal\":3}]}}")]
    public void Rewards_are_read_from_rewards_or_data_rewards_skipping_non_objects(string answer)
    {
        // The bare 7 in the first answer is dropped without ending the read, so the entry after it
        // still arrives and the order is kept.
        var rewards = StoreBillingManager.GetRewards(JObject.Parse(answer));
        Assert.Equal(new[] { (1, 5L), (2, 3L) }, rewards.Select(r => (r.consumeId, r.consumeVal)));
    }
}
