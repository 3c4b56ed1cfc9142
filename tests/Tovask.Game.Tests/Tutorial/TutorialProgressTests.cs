/*
 * Tests the completed-group list first on a bare TutorialContainer fed with raw JSON, then through
 * TutorialUpdateAPI requests to the local server. After a successful send two copies must agree:
 * the one merged into Repository and the one in the server's account document, which Stored reads.
 * Refused requests are judged by their error code and by that document staying empty.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Requests;
using tovask.Tutorial.API;

namespace tovask.Tests.Game.Tutorials;

/// <summary>
/// The account's completed tutorial groups: both stored forms load, a delta that holds neither keeps what is stored
/// (an empty object used to wipe the list), the local save writes "completeIds"; and "tutorialCompleteCallable", whose
/// local server records the group once and answers the whole list.
/// </summary>
public sealed class TutorialProgressTests : RequestTest
{
    /// <summary>
    /// Each record starts with 7 and 8, so those numbers in the expected list mean the delta left
    /// it alone. Repeated ids collapse: [4,4,6] becomes 4, 6.
    /// </summary>
    public static TheoryData<string, int[]> Deltas => new()
    {
        { """{"tutorials":[1,2,5]}""", new[] { 1, 2, 5 } },
        { """{"tutorials":{"completeIds":[3]}}""", new[] { 3 } },
        { """{"tutorials":{"completeIds":[4,4,6]}}""", new[] { 4, 6 } },
        { """{"tutorials":{}}""", new[] { 7, 8 } },
        { """{"tutorials":{"other":1}}""", new[] { 7, 8 } },
        { """{"tutorials":"x"}""", new[] { 7, 8 } },
        { """{"chapters":[]}""", new[] { 7, 8 } },
    };

    [Theory]
    [MemberData(nameof(Deltas))]
    public void A_delta_sets_the_list_in_either_form_and_anything_else_keeps_it(string delta, int[] expected)
    {
        // Update and import must act alike: both replace the list, so 7 and 8 do not survive
        // beside a delivered 3.
        foreach (var merge in new[] { true, false })
        {
            var record = new TutorialContainer();
            record.AddComplete(7);
            record.AddComplete(8);
            var data = JObject.Parse(delta);
            // When NormalizeData answers null neither call runs, and the record keeps its ids.
            if (record.NormalizeData(data) is { } named)
            {
                _ = merge ? record.UpdateJson(named) : record.ImportJson(named);
            }

            Assert.Equal(expected, record.completeIds);
        }
    }

    [Fact]
    public void The_local_save_writes_completeIds_and_reads_back_the_same_list()
    {
        var record = new TutorialContainer();
        record.AddComplete(2);
        record.AddComplete(1);
        // Adding 2 again neither duplicates nor moves it; the list keeps the order of first
        // completion, 2 then 1, and is not sorted.
        record.AddComplete(2);

        var saved = record.ExportJson();
        Assert.Equal(new[] { 2, 1 }, saved["completeIds"]!.Values<int>());
        var loaded = new TutorialContainer();
        // ImportJson expects the record under its DATA_KEY, while ExportJson gives only the inner
        // object, so it is wrapped here.
        loaded.ImportJson(new JObject { [TutorialContainer.DATA_KEY] = saved });
        Assert.Equal(new[] { 2, 1 }, loaded.completeIds);
    }

    [Fact]
    public void The_completion_is_recorded_by_the_server_once_and_merged_into_the_account()
    {
        var request = new TutorialUpdateAPI(5, null);
        Assert.Equal("tutorialCompleteCallable", request.API);
        Assert.Equal(5, request.Param["groupId"]);

        Send(request);
        Assert.True(request.TransportSuccess, request.ErrorCode);
        Assert.Equal(new[] { 5 }, Repository.tutorialContainer.completeIds);
        Assert.Equal(new[] { 5 }, Stored());

        // A second report of the same group changes nothing; another group is appended.
        Send(new TutorialUpdateAPI(5, null));
        Send(new TutorialUpdateAPI(1, null));
        Assert.Equal(new[] { 5, 1 }, Repository.tutorialContainer.completeIds);
        Assert.Equal(new[] { 5, 1 }, Stored());
    }

    [Fact]
    public void A_group_the_guide_table_does_not_know_is_refused_and_changes_nothing()
    {
        Assert.Equal(TutorialCompleteHandler.InvalidGroup, LocalError(new TutorialUpdateAPI(999, null)));
        Assert.Equal(TutorialCompleteHandler.InvalidGroup, LocalError(new TutorialUpdateAPI(-1, null)));
        // Group 0 is not refused, as its error code is empty, yet it must not be stored either.
        Assert.Equal(string.Empty, LocalError(new TutorialUpdateAPI(0, null)));
        Assert.Empty(Stored());
    }

    /// <summary>
    /// An account without a stored list makes IdsOf answer null, which counts as no completed
    /// groups.
    /// </summary>
    private int[] Stored() =>
        (TutorialContainer.IdsOf(Server.GetAccountDocument()[TutorialContainer.DATA_KEY]) ?? new JArray()).Select(t => (int)t).ToArray();
}
