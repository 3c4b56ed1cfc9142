/*
 * Builds one valid signed token, spoils one thing about it or about the request that carries it,
 * and sends the verification request straight to the server without a purchase. The error code and
 * the number of granted receipts together show whether the server accepted it. The unspoiled case
 * runs the same path, which proves that the refusals come from the change and not from the setup.
 */
using tovask.Backend.Storage;
using tovask.Backend.Store;

namespace tovask.Tests.Game.Purchase;

/// <summary>The server grants only a purchase token this back end signed for exactly the product the request names.</summary>
public sealed class ReceiptSignatureTests : StoreBillingTest
{
    public enum Forgery
    {
        None,
        SignedByAnotherKey,
        PayloadAltered,
        SignatureAltered,
        AnotherProductNamed,
        AnotherStoreProductNamed,
        NotAToken,
        Empty,
    }

    [Theory]
    [InlineData(Forgery.None, "")]
    [InlineData(Forgery.SignedByAnotherKey, "InvalidReceipt")]
    [InlineData(Forgery.PayloadAltered, "InvalidReceipt")]
    [InlineData(Forgery.SignatureAltered, "InvalidReceipt")]
    [InlineData(Forgery.AnotherProductNamed, "InvalidReceipt")]
    [InlineData(Forgery.AnotherStoreProductNamed, "InvalidReceipt")]
    [InlineData(Forgery.NotAToken, "InvalidReceipt")]
    [InlineData(Forgery.Empty, "InvalidReceipt")]
    public void Only_an_unaltered_token_of_this_back_end_is_granted(Forgery forgery, string expected)
    {
        var claims = new ReceiptClaims("LS.forged", InappProductId.ToString(System.Globalization.CultureInfo.InvariantCulture), InappStoreId, 1);
        // Both signers sign identical claims, so in this case the key is the only difference from
        // a valid token.
        var token = (forgery == Forgery.SignedByAnotherKey ? ReceiptSigner.CreateEphemeral() : Signer).Sign(claims);
        var parts = token.Split('.');
        var productId = InappProductId;
        var storeProductId = InappStoreId;
        switch (forgery)
        {
            case Forgery.PayloadAltered:
                // Only one part is changed and the other two are kept, so the signature no longer
                // matches the payload.
                token = parts[0] + "." + Flip(parts[1]) + "." + parts[2];
                break;
            case Forgery.SignatureAltered:
                token = parts[0] + "." + parts[1] + "." + Flip(parts[2]);
                break;
            case Forgery.AnotherProductNamed:
                // The token stays intact and names product 701000007, while the request asks for
                // 701000001. The signature alone would pass, so this case needs the comparison of
                // claims and request.
                productId = 701000001;
                break;
            case Forgery.AnotherStoreProductNamed:
                storeProductId = "tovask.other";
                break;
            case Forgery.NotAToken:
                token = "{\"Store\":\"LocalStore\",\"TransactionID\":\"LS.forged\"}";
                break;
            case Forgery.Empty:
                token = string.Empty;
                break;
        }

        var request = new InappPurchaseProductAPI(productId, storeProductId, token, "LS.forged", null, null);
        Assert.Equal(expected, Send(request).ErrorCode);
        // A refusal must also leave no granted receipt behind, whatever error code it returned.
        Assert.Equal(forgery == Forgery.None ? 1 : 0, Server.Store.Receipts.All().Count(r => r.State == ReceiptState.Granted));
    }

    /// <summary>The text with its middle character replaced by another base64url character.</summary>
    private static string Flip(string text)
    {
        // The middle is used because the last character of unpadded base64url can carry unused
        // bits, and changing those may decode to the same bytes. Choosing B when the character is
        // already A guarantees a change: "abcd" has its middle at index 2 and becomes "abAd". The
        // text must not be empty.
        var chars = text.ToCharArray();
        var middle = chars.Length / 2;
        chars[middle] = chars[middle] == 'A' ? 'B' : 'A';
        return new string(chars);
    }
}
