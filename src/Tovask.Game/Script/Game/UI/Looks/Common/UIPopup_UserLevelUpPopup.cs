using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.SharedWidgetLooks;

namespace tovask;

/// <summary>The look of the account level-up popup. Main thread.</summary>
public static class UIPopup_UserLevelUpPopup
{
    /// <summary>The account level-up: a gold heading over the level in large numbers, which swells and turns to the
    /// new level part way through its animation; a confirm button.</summary>
    public static UserLevelupPopup Build()
    {
        var (root, panel, title) = PopupFrame("UserLevelupPopup", new Vector2(760, 620));
        title.Color = UiTheme.Accent;
        title.FontSize = UiTheme.TitleSize;
        title.Shadow = UiTheme.TextShadow;
        title.GameObject.AddComponent<LookupText>().Set("ui", "UserLevelupPopup_Title", "Level up!");
        var p = panel.GameObject;
        var left = UiFactory.Icon(p, "Spark", "spark", 72);
        left.Color = UiTheme.Accent;
        left.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-230, 40), new Vector2(72, 72));
        var right = UiFactory.Icon(p, "Spark2", "spark", 72);
        right.Color = UiTheme.Accent;
        right.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(230, 40), new Vector2(72, 72));
        var level = UiFactory.Label(p, "Level", string.Empty, 120, UiTheme.Text, bold: true);
        level.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(420, 160));
        level.Shadow = UiTheme.TextShadowStrong;
        var swell = level.GameObject.AddComponent<TweenAnimation>();
        swell.Kind = TweenAnimationKind.Scale;
        swell.From = new Vector4(1, 1, 0, 0);
        swell.To = new Vector4(1.25f, 1.25f, 0, 0);
        swell.Duration = LevelUpCue.Seconds / 2;
        swell.Loops = 2;
        swell.LoopType = LoopType.Yoyo;
        swell.IsIndependentUpdate = true;
        var popup = root.AddComponent<UserLevelupPopup>();
        popup.PopupType = UIPopupTypes.UserLevelUpPopup;
        popup.levelText = level;
        var cue = root.AddComponent<LevelUpCue>();
        cue.Popup = popup;
        cue.Swell = swell;
        var ok = UiFactory.Button(p, "Confirm", "OK", ButtonStyle.Primary, new Vector2(360, 120));
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(360, 120), new Vector2(0.5f, 0));
        ok.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "RewardPopup_Confirm", "OK");
        ok.Clicked += popup.OnClickCloseBtn;
        return popup;
    }

    /// <summary>The level-up's animation: on every showing the number swells and, at its fullest, the popup's
    /// animation event turns it to the new level (real time).</summary>
    public sealed class LevelUpCue : Behaviour
    {
        /// <summary>Seconds from the showing to the moment the number changes.</summary>
        public const float Seconds = 0.6f;

        private float _elapsed = -1;

        public UserLevelupPopup? Popup { get; set; }

        public TweenAnimation? Swell { get; set; }

        protected override void OnEnable()
        {
            _elapsed = 0;
            Swell?.CreateTween(regenerate: true);
            Swell?.PlayForward();
        }

        protected override void Update()
        {
            if (_elapsed < 0)
            {
                return;
            }

            _elapsed += GameTime.UnscaledDeltaTime;
            if (_elapsed >= Seconds)
            {
                _elapsed = -1;
                Popup?.OnAnimationEvent();
            }
        }
    }
}
