using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The battle speed button: a click plays the button sound and switches the game option between the normal speed
/// (key 1) and the fast one (key 2); drawing shows the look of the current key (its effect objects, background colour,
/// icon and caption). The battle takes the new speed from the option's change event. Main thread; lives with the
/// battle screen.
/// </summary>
public class BattleTimeScaleBtn : UIBase
{
#pragma warning disable IDE1006 // Field names as the button's documentation names them.
    public Image? icon;
    public Image? bg;
    public Label? desc;
    public readonly Dictionary<int, GameObject> vfxObjs = new();
    public readonly Dictionary<int, string> iconNames = new();
    public readonly Dictionary<int, string> descTexts = new();
    public readonly Dictionary<int, Color> bgColors = new();
#pragma warning restore IDE1006

    /// <summary>The speed key of an option value: 2 above the normal speed, else 1.</summary>
    public static int KeyOf(float battleTimeScale) => battleTimeScale > GameOptionInfo.NormalBattleTimeScale ? 2 : 1;

    private static GameOptionInfo? Options => GameContext.Repository?.gameOptionInfo;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    public void OnClickToggleBtn()
    {
        Audio.AudioEvents.PlaySfx.Trigger(SoundType.mainBtn);
        Options?.ToggleBattleTimeScale();
        SetDirty();
    }

    protected override void _DrawContents()
    {
        var key = KeyOf(Options?.battleTimeScale ?? GameOptionInfo.NormalBattleTimeScale);
        foreach (var pair in vfxObjs)
        {
            pair.Value.SetActive(pair.Key == key);
        }

        if (bg != null && bgColors.TryGetValue(key, out var colour))
        {
            bg.Color = colour;
        }

        if (icon != null && iconNames.TryGetValue(key, out var sprite))
        {
            icon.SetSprite(sprite);
        }

        if (desc != null && descTexts.TryGetValue(key, out var text))
        {
            if (desc.GetComponent<LookupText>() is { } lookup)
            {
                lookup.Set("ui", text, string.Empty);
            }
            else
            {
                desc.Text = text;
            }
        }
    }
}
