using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.UI;

/// <summary>A mail card of the mailbox on the driven clock: a mail that expires counts its time left down and locks its
/// button once it runs out, while a mail without expiry is not filled in again every second.</summary>
public sealed class MailRowTests : WidgetTest
{
    private const long Start = 1_800_000_000_000;

    [Fact]
    public void An_expiring_mail_counts_down_and_locks_when_it_runs_out_while_a_lasting_one_is_left_as_filled_in()
    {
        Timef.timestamp = Start;
        var expiring = Row(new JObject { ["id"] = "soon", ["message"] = "Soon gone", ["expireAt"] = Start + 2500 });
        var lasting = Row(new JObject { ["id"] = "kept", ["message"] = "Here to stay" });
        Step();
        Assert.Equal(CommonBtnState.Normal, expiring.confirmButton!.CurrentState);
        Do(() =>
        {
            expiring.limitTimeLabel!.Text = "as filled in";
            lasting.limitTimeLabel!.Text = "as filled in";
            return true;
        });

        // Within a second the time left is written again.
        Step(12);
        Assert.NotEqual("as filled in", expiring.limitTimeLabel!.Text);
        Assert.Equal(CommonBtnState.Normal, expiring.confirmButton.CurrentState);
        Step(20);
        Assert.Equal(expiring.expiredText, expiring.limitTimeLabel.Text);
        Assert.Equal(CommonBtnState.HardLock, expiring.confirmButton.CurrentState);
        Assert.Equal("as filled in", lasting.limitTimeLabel!.Text);
    }

    private MailItemView Row(JObject mail) => Do(() =>
    {
        var row = MailPopupLook.BuildRow();
        row.SetParent(Canvas);
        var view = row.GetComponent<MailItemView>()!;
        view.ShowUI(new MailInfo(mail), null);
        return view;
    });
}
