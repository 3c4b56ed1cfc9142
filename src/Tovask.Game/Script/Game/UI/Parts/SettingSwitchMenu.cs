/*
 * Keeps one boolean, IsOn, and mirrors it onto two opposite toggle buttons. ShowUI sets the value
 * from outside, while a click goes through OnClickToggleButton to SetValue, which plays the sound,
 * animates the buttons and then notifies listeners. The buttons' clicks arrive through handlers
 * that SetSubscribe attaches and detaches.
 */
using tovask.Audio;
using tovask.Engine;

namespace tovask;

/// <summary>
/// A two-button on/off switch (the "on" and the "off" button, the selected one lit and, with
/// <see cref="disableSelectedButton"/>, not pressable). A press of the other side changes the value, plays the button
/// sound and raises <see cref="OnValueChanged"/>. Main thread.
/// </summary>
public class SettingSwitchMenu : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UIAnimatedToggleButton? onToggleButton;
    public UIAnimatedToggleButton? offToggleButton;
    public bool disableSelectedButton = true;
#pragma warning restore IDE1006

    public bool IsOn { get; private set; }

    public event Action<bool>? OnValueChanged;

    protected override void Awake()
    {
        base.Awake();
        if (onToggleButton == null)
        {
            Log.Error("[SettingSwitchMenu] " + GameObject.Name + " : onToggleButton 참조가 비어 있습니다.");
        }

        if (offToggleButton == null)
        {
            Log.Error("[SettingSwitchMenu] " + GameObject.Name + ": the offToggleButton reference is empty");
        }
    }

    /// <summary>
    /// Raises no event and plays no sound, so a caller can load a stored value without it being
    /// reported back as a change.
    /// </summary>
    public void ShowUI(bool isOn)
    {
        IsOn = isOn;
        if (IsVisible)
        {
            Refresh();
        }
        else
        {
            ShowUI();
        }
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        foreach (var button in new[] { onToggleButton, offToggleButton })
        {
            if (button == null)
            {
                continue;
            }

            // Removing before adding leaves a single handler even after repeated subscribe calls;
            // removing an absent one has no effect.
            button.onClick -= OnClickToggleButton;
            if (subscribe)
            {
                button.onClick += OnClickToggleButton;
            }
        }

        return true;
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        ApplyVisual(true);
    }

    public void OnClickToggleButton(UIAnimatedToggleButton button)
    {
        if (ReferenceEquals(button, onToggleButton))
        {
            SetValue(true);
        }
        else if (ReferenceEquals(button, offToggleButton))
        {
            SetValue(false);
        }
    }

    public void SetValue(bool isOn)
    {
        // With disableSelectedButton off, the lit side can still be pressed; that press ends here,
        // without sound or event.
        if (isOn == IsOn)
        {
            return;
        }

        IsOn = isOn;
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        ApplyVisual(false);
        // Raised last, so listeners find IsOn and the buttons already changed.
        OnValueChanged?.Invoke(IsOn);
    }

    private void ApplyVisual(bool skipAnimation)
    {
        onToggleButton?.SetSelected(IsOn, skipAnimation);
        offToggleButton?.SetSelected(!IsOn, skipAnimation);
        // When IsOn is true, the on button is locked and the off button pressable; with the flag
        // off, interactability is left untouched.
        if (disableSelectedButton)
        {
            onToggleButton?.SetInteractable(!IsOn);
            offToggleButton?.SetInteractable(IsOn);
        }
    }
}
