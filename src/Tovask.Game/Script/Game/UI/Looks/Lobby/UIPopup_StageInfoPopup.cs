/*
 * Builds the popup that shows a stage's enemy and its clear rewards, and returns its
 * StageInfoPopup component. Build takes a frame from PopupFrame, adds the enemy's stage, the
 * reward row and the confirm button from top to bottom, and stores the parts that depend on the
 * stage in the popup's fields as they are made. Names and levels start empty, since the look knows
 * no stage. Once the panel is complete it is handed to KeptPanel, and the root is switched on
 * last.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.LobbyLooks;

namespace tovask;

/// <summary>The look of the stage info popup. Main thread.</summary>
public static class UIPopup_StageInfoPopup
{
    /// <summary>
    /// Top takes a left edge and the height of the upper edge over the parent's bottom. On the 1160
    /// high panel the enemy's stage runs from 976 down to 596, the rewards from 580 to 220 and the
    /// button from 160 to 40, so a taller block means moving those below it.
    /// </summary>
    public static StageInfoPopup Build()
    {
        var (root, panel, title) = PopupFrame("StageInfoPopup", new Vector2(900, 1160), string.Empty);
        var p = panel.GameObject;
        var popup = root.AddComponent<StageInfoPopup>();
        popup.PopupType = UIPopupTypes.StageInfoPopup;
        popup.titleText = title;
        CloseButton(panel, popup);

        var enemyHeading = Text(p, "EnemyHeading", "StageInfo_Enemy", 30, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        Top(enemyHeading.RectTransform, 56, 1024, 500, 44);
        var stage = Sliced(p, "EnemyStage", UiTheme.PanelSprite, UiTheme.Background.WithAlpha(0.7f), 0.8f);
        Top(stage.RectTransform, 48, 976, 804, 380);
        var model = FigureStage(stage.GameObject, "Enemy", 300, 300, 1.55f, glow: false);
        // Pivoted at its bottom centre on x = 200, the 300 wide figure spans 50 to 350 and stays
        // clear of the texts, which start at x = 400.
        model.GameObject.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(200, 56), new Vector2(300, 300), new Vector2(0.5f, 0));
        popup.enemyModel = model;
        var enemyName = UiFactory.Label(stage.GameObject, "EnemyName", string.Empty, 44, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        enemyName.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(400, 60), new Vector2(380, 64), new Vector2(0, 0.5f));
        enemyName.AutoSize = true;
        enemyName.MinFontSize = 30;
        enemyName.MaxFontSize = 44;
        var enemyLevel = UiFactory.Label(stage.GameObject, "EnemyLevel", string.Empty, 34, Gold, TextAnchor.MiddleLeft, bold: true);
        enemyLevel.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(400, -10), new Vector2(300, 52), new Vector2(0, 0.5f));
        popup.enemyNameText = enemyName;
        popup.enemyLevelText = enemyLevel;
        var badge = Sliced(stage.GameObject, "ConquestBadge", UiTheme.PillSprite, UiTheme.RedDot);
        // Name, level and badge sit at 60, -10 and -80 around the stage's middle, a step of 70
        // that leaves room for the name's height of 64.
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(400, -80), new Vector2(180, 52), new Vector2(0, 0.5f));
        var badgeText = Text(badge.GameObject, "Text", "Lobby_Conquest", 28, UiTheme.Text, bold: true);
        badgeText.RectTransform.Stretch(8, 8, 2, 6);
        popup.conquestBadge = badge.GameObject;

        var rewards = UiFactory.Rect(p, "ClearRewards", new Vector2(804, 360));
        Top(rewards, 48, 580, 804, 360);
        var rewardHeading = Text(rewards.GameObject, "Heading", "StageInfo_Rewards", 30, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        Top(rewardHeading.RectTransform, 8, 360, 600, 44);
        var scroll = UiFactory.ScrollView(rewards.GameObject, "Scroll", new Vector2(804, 280), vertical: false);
        Top(scroll.GameObject.GetComponent<RectTransform>()!, 0, 300, 804, 280);
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var content = scroll.Content!;
        content.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(804, 260), new Vector2(0, 0.5f));
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.Padding = new RectOffset(8, 8, 0, 0);
        // The fitter widens the content to the sum of its slots, which keep their own size, so a
        // long row of rewards can scroll past the 804 wide view.
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        popup.rewardContent = content;
        popup.clearRewardRoot = rewards.GameObject;
        popup.RewardSlotFactory = SharedWidgetLooks.RewardSlot;
        // The template comes from the same method as the factory and already sits in the row as
        // its first slot, so both have the same look.
        popup.rewardTemplate = SharedWidgetLooks.RewardSlot(content.GameObject);
        popup.rewardTemplate.GameObject.Name = "Reward_1";

        var ok = UiFactory.Button(p, "Confirm", string.Empty, ButtonStyle.Primary, new Vector2(400, 120), "check");
        ok.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(400, 120), new Vector2(0.5f, 0));
        // The button is made with an empty caption, and its "Label" child gets the text by key.
        ok.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "CommonPopup_Ok", string.Empty);
        ok.Clicked += popup.OnClickCloseBtn;

        // The enemy moves: drawn over the panel's kept copy (the texts and the badge beside it do not reach it).
        model.GameObject.Parent!.AddComponent<LayerOverlay>();

        // The enemy's stage, the rewards and the button are kept in one copy over the panel's middle, under the header
        // with the title and the close button.
        KeptPanel.Keep(panel, enemyHeading.GameObject);
        root.SetActive(true);
        return popup;
    }
}
