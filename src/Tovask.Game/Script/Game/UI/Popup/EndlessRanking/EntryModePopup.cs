namespace tovask;

/// <summary>The extra battle modes the lobby leads to; here the endless ranking mode with the player's standing. Opened
/// from the lobby's Ranking button and when the player comes back from an endless result. Main thread.</summary>
public class EntryModePopup : UIPopup
{
#pragma warning disable IDE1006, CA1051 // set by the look
    public EntryModeEndlessUI? endlessMode;
#pragma warning restore IDE1006, CA1051

    protected override bool FollowsLanguage => true;

    protected override void _DrawContents()
    {
        base._DrawContents();
        endlessMode?.ShowUI();
    }
}
