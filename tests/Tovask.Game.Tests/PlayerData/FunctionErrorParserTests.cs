/*
 * Pins down how a failed backend call is reduced to one error code, one message and a flag telling
 * whether the code had to be inferred. Table rows feed a single theory that builds the exception
 * and compares all three results. The remaining tests cover a null error, exceptions that carry
 * their code in other places, and the conversion of loose values to JSON objects.
 */
using System.Collections;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask.Tests.Game.PlayerData;

public sealed class FunctionErrorParserTests
{
    /// <summary>
    /// The last column is true where the code is inferred from the wording, as when "Service is
    /// under maintenance" gives MAINTENANCE_MODE. It is false where the message already contains
    /// that code literally. With no details and no message the status name becomes the code, and
    /// plain text with no known wording serves as its own code.
    /// </summary>
    public static TheoryData<FunctionsErrorCode, string, string?, string, string, bool> Cases => new()
    {
        // status, message, details (JSON text), expected code, expected message, fallback
        { FunctionsErrorCode.Internal, "boom", """{"errorCode":"A","message":"B"}""", "A", "B", false },
        // The object's own members are searched before nested ones.
        { FunctionsErrorCode.Internal, "boom", """{"inner":{"errorCode":"A"},"errorCode":"B"}""", "B", "boom", false },
        // Member names compare without case.
        { FunctionsErrorCode.Internal, "boom", """{"ErrorCode":"C"}""", "C", "boom", false },
        { FunctionsErrorCode.PermissionDenied, "Session is invalid for user", null, "SESSION_INVALID", "Session is invalid for user", true },
        { FunctionsErrorCode.Unavailable, "down: MAINTENANCE_MODE", null, "MAINTENANCE_MODE", "down: MAINTENANCE_MODE", false },
        { FunctionsErrorCode.Unavailable, "Service is under maintenance", null, "MAINTENANCE_MODE", "Service is under maintenance", true },
        { FunctionsErrorCode.Internal, "", null, "Internal", "", false },
        { FunctionsErrorCode.NotFound, "plain text", null, "plain text", "plain text", false },
        // A message that is itself a JSON object carries the code.
        { FunctionsErrorCode.Internal, """{"errorCode":"X","message":"Y"}""", null, "X", "Y", false },
        // Details given as JSON text are parsed.
        { FunctionsErrorCode.Internal, "m", "\"{\\\"errorCode\\\":\\\"T\\\"}\"", "T", "m", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Failed_calls_come_down_to_one_code(FunctionsErrorCode status, string message, string? details, string code, string text, bool fallback)
    {
        // Details that are a JSON string are unwrapped to a bare .NET string, so the last row
        // hands the parser the text {"errorCode":"T"} and not a token. Other details stay tokens,
        // and null stays null.
        object? detailValue = details == null ? null : JToken.Parse(details) is JValue { Type: JTokenType.String } s ? (object?)s.Value<string>() : JToken.Parse(details);
        var info = FirebaseFunctionsErrorParser.Parse(new FunctionsException(status, message, detailValue));
        Assert.Equal(code, info.ErrorCode);
        Assert.Equal(text, info.Message);
        Assert.Equal(fallback, info.UsedCompatibilityFallback);
    }

    [Fact]
    public void Errors_without_details_fall_back_to_their_data_and_no_error_has_its_own_code()
    {
        Assert.Equal("FirebaseFunctionsError", FirebaseFunctionsErrorParser.Parse(null).ErrorCode);

        // With no details to search, the code is taken from the exception's Data dictionary, ahead
        // of its message "x".
        var error = new InvalidOperationException("x");
        error.Data["errorCode"] = "FROM_DATA";
        Assert.Equal("FROM_DATA", FirebaseFunctionsErrorParser.Parse(error).ErrorCode);

        var withPrivateDetails = new PrivateDetailsException();
        var parsed = FirebaseFunctionsErrorParser.Parse(withPrivateDetails);
        Assert.Equal("HIDDEN", parsed.ErrorCode);
        // The response repeats the code at the top level and under details, so a reader of either
        // place finds it.
        var envelope = parsed.CreateResponse();
        Assert.Equal("HIDDEN", envelope.SelectToken("details.errorCode")!.Value<string>());
        Assert.Equal("HIDDEN", envelope.Value<string>("errorCode"));
    }

    /// <summary>
    /// A bare number is wrapped under "value". Text gives null when it is not JSON, and also when
    /// it is valid JSON but an array.
    /// </summary>
    [Theory]
    [InlineData(12, """{"value":12}""")]
    [InlineData("not json", null)]
    [InlineData("[1,2]", null)]
    public void Values_convert_to_objects(object value, string? expected)
    {
        var converted = FirebaseFunctionsErrorParser.ConvertToJObject(value);
        if (expected == null)
        {
            Assert.Null(converted);
        }
        else
        {
            Assert.True(JToken.DeepEquals(JObject.Parse(expected), converted));
        }
    }

    private sealed class PrivateDetailsException : Exception
    {
        public PrivateDetailsException()
            : base("hidden")
        {
        }

        /// <summary>
        /// Being private, this can be reached from the parser only by reflection, so renaming it or
        /// changing its shape would alter what the test proves.
        /// </summary>
        private IDictionary Details => new Dictionary<string, object> { ["errorCode"] = "HIDDEN" };
    }
}
