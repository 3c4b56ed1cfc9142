using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>Makes the lobby's pass button ("PassButton") open the level pass of its group; while the pass's content is
/// locked it says so instead. Main thread.</summary>
public static class LobbyPassButtonLook
{
    public static LobbyPassButtonUI Attach(Button button, ContentLockUI? contentLock, int questGroup)
    {
        var pass = button.GameObject.AddComponent<LobbyPassButtonUI>();
        pass.questGroup = questGroup;
        button.Clicked += () =>
        {
            if (contentLock != null && contentLock.IsLocked)
            {
                LobbyFeedback.Alert(ContentLockText.For(contentLock.ContentId));
                return;
            }

            pass.OnClickOpenPass();
        };
        return pass;
    }
}
