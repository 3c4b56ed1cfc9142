/*
 * Checks how a common button reports clicks, changes state and raises toasts under its two kinds
 * of lock. Make builds a button on the test canvas and returns it with a list that its three click
 * handlers fill in call order. The tests then press the button or call its state methods, and
 * compare that list, the state or the messages caught on the event bus with what they expect.
 */
using tovask.Engine.Scene;
using tovask.Engine.Theme;

namespace tovask.Tests.Game.UI;

public sealed class CommonButtonTests : WidgetTest
{
    private (UICommonBtn Button, List<string> Events) Make()
    {
        UICommonBtn btn = null!;
        var events = new List<string>();
        OnLoop(() =>
        {
            var b = UiFactory.Button(Canvas, "Buy", "Buy");
            btn = b.GameObject.AddComponent<UICommonBtn>();
            btn.onClick += ok => events.Add("click:" + ok);
            btn.onNormalClick += () => events.Add("normal");
            btn.onLockedClick += () => events.Add("locked");
        });
        return (btn, events);
    }

    /// <summary>
    /// A press in the normal state logs "normal" then "click:True"; under a soft lock it logs
    /// "locked" then "click:False" with the warning sound. The inner button stays interactable
    /// under a soft lock, since otherwise the locked click could not be reported.
    /// </summary>
    [Fact]
    public void A_soft_lock_turns_a_click_into_a_locked_click_and_a_hard_lock_ignores_it()
    {
        var (btn, events) = Make();
        var sounds = new List<string>();
        using var _ = Engine.Events.EventBus.Subscribe<tovask.Audio.AudioEvents.PlaySfx>(e => sounds.Add(e.key ?? string.Empty));

        btn.Button!.Press();
        OnLoop(() => btn.SetSoftLock(true));
        Assert.True(btn.Button.Interactable);
        btn.Button.Press();
        OnLoop(() => btn.SetHardLock(true));
        Assert.False(btn.Button.Interactable);
        // Calls the handler directly, because the inner button is no longer interactable; the hard
        // lock has to stop the click here too, leaving four events and two sounds.
        btn.HandleClick();

        Assert.Equal(["normal", "click:True", "locked", "click:False"], events);
        Assert.Equal([UISounds.MainButton, UISounds.WarningMessage], sounds);
    }

    [Fact]
    public void A_hard_lock_without_its_own_look_looks_soft_locked_and_only_the_state_objects_stay_on()
    {
        var (btn, _) = Make();
        var normalMark = new GameObject("NormalMark", btn.GameObject);
        var lockMark = new GameObject("LockMark", btn.GameObject);
        btn.normalVisual.enableObjects = [normalMark];
        btn.softLockVisual.enableObjects = [lockMark];
        OnLoop(() => btn.SetState(CommonBtnState.Normal, immediate: true));
        Assert.True(normalMark.ActiveSelf);
        Assert.False(lockMark.ActiveSelf);

        OnLoop(() => btn.SetDisable(true, CommonBtnDisableMode.HardLock));
        // No hard-lock look was set up, so the lookup hands back the soft-lock settings object
        // itself, while CurrentState still says HardLock.
        Assert.Same(btn.softLockVisual, btn.GetVisualSettings(CommonBtnState.HardLock));
        Assert.False(normalMark.ActiveSelf);
        Assert.True(lockMark.ActiveSelf);
        Assert.Equal(CommonBtnState.HardLock, btn.CurrentState);
    }

    [Theory]
    [InlineData(CommonBtnDisableMode.SoftLock, CommonBtnState.SoftLock)]
    [InlineData(CommonBtnDisableMode.HardLock, CommonBtnState.HardLock)]
    public void A_plain_disable_takes_the_default_mode(CommonBtnDisableMode mode, CommonBtnState expected)
    {
        var (btn, _) = Make();
        btn.defaultDisableMode = mode;
        OnLoop(() => btn.SetDisable(true));
        Assert.Equal(expected, btn.CurrentState);
        Assert.False(btn.interactable);
    }

    /// <summary>
    /// Three presses give one toast: the first lacks the flag, the second shows the debug key, and
    /// the third has no text to show. The expected entry starts with "|" because its title is
    /// empty.
    /// </summary>
    [Fact]
    public void A_button_toast_needs_its_flag_and_a_message()
    {
        var (btn, _) = Make();
        var toasts = new List<string>();
        using var _ = Engine.Events.EventBus.Subscribe<ToastMessageUI.ShowToast>(e => toasts.Add(e.title + "|" + e.message));
        UICommonBtnToastMessage companion = null!;
        OnLoop(() => companion = btn.GameObject.AddComponent<UICommonBtnToastMessage>());
        btn.Button!.Press(); // no toast in use
        companion.successToast.SetUseToast(true);
        companion.successToast.message.entryKey = "NoSuchKey";
        btn.Button.Press(); // resolves to its debug key
        companion.successToast.message.showDebugKeyWhenMissing = false;
        btn.Button.Press(); // resolves to nothing

        Assert.Equal(["|toastMessage/NoSuchKey"], toasts);
    }
}
