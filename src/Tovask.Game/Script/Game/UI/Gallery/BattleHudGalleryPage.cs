/*
 * Puts one page into the widget gallery and fills it with the battle HUD, driven by hand instead
 * of by a battle. Build first registers looks, tables and unit templates, then lays out labels,
 * two character areas, their panels, the toast and banner presenters and a grid of buttons. Each
 * label, figure and panel the buttons act on is handed to a BattleHudGalleryDemo component on the
 * root, whose methods are the click handlers. Positions are fixed numbers for a canvas 1080 wide
 * and 1920 high, with heights measured up from the bottom edge.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Gallery;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The gallery's page of the battle HUD (tab "BattleHudTab"): the stage, scrap and stat labels, and the panels of an
/// elite enemy and the player's character of chapter 1 from the shipped tables, with their HP and shield bars, buff
/// rows and intents, and buttons that hit, heal, shield, buff, plan and execute so that every animation can be seen.
/// Built on the main thread the first time its tab is pressed.
/// </summary>
public static class BattleHudGalleryPage
{
    public const string Name = "BattleHud";

    public const int PlayerId = 101000001;
    public const int StageId = 301001005;

    public static void Register() => GalleryScene.AddPage(Name, "BattleHudGallery_Title", "Battle HUD", Build);

    /// <summary>Fills <paramref name="root"/>, a full-canvas page, with the HUD's widgets over a real run and the
    /// buttons that move them.</summary>
    public static void Build(GameObject root)
    {
        // Setup comes before any widget is made. The tables are loaded before the unit templates
        // are registered for them, so keep these calls in this order and above the first label.
        SharedWidgetLooks.RegisterAll();
        SymbolIconRegistry.RegisterDatabase();
        _ = AddressablesManager.Instance;
        TableBootstrap.LoadAll(false);
        BattleUnitTemplates.RegisterForTables();
        var demo = root.AddComponent<BattleHudGalleryDemo>();
        var stage = BattleHudLabelLooks.StageLabel(root);
        Top(stage.rectTransform!, 40, 1720, 340, 96);
        var scrap = BattleHudLabelLooks.GrivelLabel(root);
        Top(scrap.rectTransform!, 40, 1600, 260, 96);
        var status = BattleHudLabelLooks.StatusWindow(root);
        var statusSize = status.rectTransform!.SizeDelta;
        // The window keeps the size it was built with; only its place changes. Its left edge is
        // 1080 - 48 - width, so the right margin stays 48 whatever that width is.
        Top(status.rectTransform!, 1080 - 48 - statusSize.X, 1720, statusSize.X, statusSize.Y);
        demo.Stage = stage;
        demo.Scrap = scrap;
        demo.Status = status;

        // The enemy area spans heights 1480 down to 920 and the player area 880 down to 480, which
        // leaves a gap of 40. Moving either also affects the toast anchor and the banner offsets
        // below, which repeat these numbers.
        var enemyArea = Area(root, "EnemyArea", 1480, 560);
        demo.EnemyFigure = Figure(enemyArea, "EnemyFigure", "goblin", new Vector2(250, 210), true);
        var playerArea = Area(root, "PlayerArea", 880, 400);
        demo.PlayerFigure = Figure(playerArea, "PlayerFigure", "knight", new Vector2(250, 140), false);

        // The tooltip has to exist before the panels because both take it as an argument and share
        // it. Its layer is therefore created early and moved behind them in sibling order further
        // down, so that it draws over both.
        var tooltipLayer = UiFactory.Rect(root, "TooltipLayer", Vector2.Zero).Stretch();
        var tooltip = UIPart_BattleEffectTooltip.Build(tooltipLayer.GameObject);
        var enemyPanel = UIPart_CharacterBattleUIPanel.Build(enemyArea.GameObject, CampType.Enemy, tooltip);
        enemyPanel.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(500, -10), new Vector2(BattleHudLooks.PanelWidth, 360), new Vector2(0, 0.5f));
        var playerPanel = UIPart_CharacterBattleUIPanel.Build(playerArea.GameObject, CampType.Player, tooltip);
        playerPanel.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(500, 0), new Vector2(BattleHudLooks.PanelWidth, 360), new Vector2(0, 0.5f));
        demo.EnemyPanel = enemyPanel;
        demo.PlayerPanel = playerPanel;
        tooltipLayer.GameObject.SetAsLastSibling();

        // The support-gear toasts over the player's area and the skill banners over both areas.
        var toastAnchor = UiFactory.Rect(root, "GearToastAnchor", Vector2.Zero);
        Top(toastAnchor, 60, 700, 0, 0);
        GearToastLooks.Presenter(toastAnchor.GameObject);
        // Turns heights measured from the bottom into distances from the top of a 1920 high
        // canvas: 1150 for the player's area (top at 880) and 570 for the enemy's (top at 1480).
        CutsceneLooks.Manager(root, 1920 - 880 + 110, 1920 - 1480 + 130);

        var buttons = UiFactory.Rect(root, "Buttons", new Vector2(1000, 400));
        Top(buttons, 40, 440, 1000, 400);
        var actions = new (string Name, string Key, string Caption, ButtonStyle Style, Action Act)[]
        {
            ("HitButton", "BattleHudGallery_Hit", "Hit", ButtonStyle.Danger, demo.Hit),
            ("HeavyHitButton", "BattleHudGallery_HeavyHit", "Heavy hit", ButtonStyle.Danger, demo.HeavyHit),
            ("HealButton", "BattleHudGallery_Heal", "Heal", ButtonStyle.Primary, demo.Heal),
            ("ShieldButton", "BattleHudGallery_Shield", "Shield", ButtonStyle.Primary, demo.Shield),
            ("BuffButton", "BattleHudGallery_Buff", "Buff", ButtonStyle.Accent, demo.Buff),
            ("PlanButton", "BattleHudGallery_Plan", "Plan", ButtonStyle.Accent, demo.Plan),
            ("ExecuteButton", "BattleHudGallery_Execute", "Execute", ButtonStyle.Secondary, demo.Execute),
            ("ScrapButton", "BattleHudGallery_Scrap", "Scrap", ButtonStyle.Secondary, demo.GainScrap),
            ("GearToastButton", "BattleHudGallery_GearToast", "Gear toast", ButtonStyle.Primary, demo.GearEffect),
            ("SkillButton", "BattleHudGallery_Skill", "Skill", ButtonStyle.Danger, demo.UseSkill),
        };
        // Four buttons to a row, stepping 255 across and 140 down, which leaves gaps of 20. Index
        // 9 gives column 1, row 2, so offset (255, -280). Three rows fill the holder's height of
        // 400 exactly; a thirteenth button would fall below it.
        for (var i = 0; i < actions.Length; i++)
        {
            var (name, key, caption, style, act) = actions[i];
            var button = UiFactory.Button(buttons.GameObject, name, caption, style, new Vector2(235, 120));
            button.RectTransform.Place(new Vector2(0, 1), new Vector2(i % 4 * 255, -(i / 4) * 140), new Vector2(235, 120), new Vector2(0, 1));
            GalleryScene.LocalizeButton(button, key);
            button.Clicked += act;
        }
    }

    private static RectTransform Area(GameObject root, string name, float top, float height)
    {
        var panel = UiFactory.Panel(root, name, new Vector2(1000, height));
        Top(panel, 40, top, 1000, height);
        return panel;
    }

    private static SkeletonAnimation Figure(RectTransform area, string name, string skin, Vector2 position, bool facingLeft)
    {
        var holder = UiFactory.Rect(area.GameObject, name, new Vector2(220, 300));
        // The corner is placed so that the given position lies at the middle of the holder's width
        // and 120 above its bottom: the knight's (250, 140) puts the corner at (140, 20).
        holder.Place(Vector2.Zero, position - new Vector2(110, 120), new Vector2(220, 300), new Vector2(0, 0));
        if (facingLeft)
        {
            holder.LocalScale = new Vector2(-1, 1);
        }

        var figure = holder.GameObject.AddComponent<SkeletonAnimation>();
        // AnimationState is touched only after a successful load. On failure the component is
        // still returned, without an animation, so the demo gets a figure in either case.
        if (figure.Load("figure", skin))
        {
            figure.AnimationState!.SetAnimation(0, "Idle", true);
            // A step of zero time poses the figure in Idle at once, without moving the animation
            // on.
            figure.Update(0);
        }

        return figure;
    }

    /// <summary>
    /// Anchors to the parent's bottom left corner with the pivot at the top left, so top is the
    /// height of the upper edge above the parent's bottom, not a distance down from its top.
    /// </summary>
    private static void Top(RectTransform rt, float x, float top, float width, float height) =>
        rt.Place(Vector2.Zero, new Vector2(x, top), new Vector2(width, height), new Vector2(0, 1));
}
