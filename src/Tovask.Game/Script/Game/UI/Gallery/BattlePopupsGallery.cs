using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Gallery;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The gallery's page of the battle's popups (tab "BattlePopupsTab"): buttons that open the start banner (normal and
/// boss), the perk card choice, the pause, the revive, the enemy info and the result (clear and defeat) over a page,
/// with sample data from the shipped tables and a run of the first chapter that no account holds. The popups' own
/// requests (revive, give up) answer as they would without a server. For screenshots and for trying the popups by
/// hand; the back key closes the top popup, else quits the gallery. Built on the main thread the first time its tab is
/// pressed.
/// </summary>
public static class BattlePopupsGallery
{
    public const string Name = "BattlePopups";

    public static void Register() => GalleryScene.AddPage(Name, "BattleGallery_Title", "Battle popups", Build);

    /// <summary>Fills <paramref name="root"/>, a full-canvas page, with the popups' buttons.</summary>
    public static void Build(GameObject root)
    {
        BattlePopupLooks.RegisterAll();
        _ = AddressablesManager.Instance;
        TableBootstrap.LoadAll(false);
        BattleUnitTemplates.RegisterForTables();
        SymbolIconRegistry.RegisterDatabase();
        SODatabaseRegistry.InitializeAsync().Forget();
        var page = root.AddComponent<Page>();
        (string Name, string Key, ButtonStyle Style, Action Open)[] buttons =
        {
            ("StartButton", "BattleGallery_Start", ButtonStyle.Primary, () => page.OpenStart(EnemyType.Elite)),
            ("BossStartButton", "BattleGallery_Boss", ButtonStyle.Danger, () => page.OpenStart(EnemyType.Boss)),
            ("CardsButton", "BattleGallery_Cards", ButtonStyle.Accent, page.OpenCards),
            ("EnemyInfoButton", "EnemyInfo_Heading", ButtonStyle.Secondary, page.OpenEnemyInfo),
            ("PauseButton", "BattlePause_Title", ButtonStyle.Secondary, page.OpenPause),
            ("ReviveButton", "Revive_Title", ButtonStyle.Danger, page.OpenRevive),
            ("VictoryButton", "Result_Victory", ButtonStyle.Accent, () => page.OpenResult(true)),
            ("DefeatButton", "Result_Defeat", ButtonStyle.Secondary, () => page.OpenResult(false)),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var button = UiFactory.Button(root, b.Name, string.Empty, b.Style, new Vector2(480, 120));
            Top(button.RectTransform, 48 + (i % 2 * 504), 1680 - (i / 2 * 152), 480, 120);
            button.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", b.Key, b.Name);
            button.Clicked += b.Open;
        }
    }

    private static void Top(RectTransform rt, float x, float top, float width, float height) =>
        rt.Place(Vector2.Zero, new Vector2(x, top), new Vector2(width, height), new Vector2(0, 1));

    /// <summary>Opens the popups over the page with sample data.</summary>
    private sealed class Page : Behaviour
    {
        private StageManager? _stage;

        public void OpenPause() => Open(UIPopupTypes.PausePopup, null);

        /// <summary>The banner of the first chapter's first stage, with its player and enemy, for an enemy of that kind.</summary>
        public void OpenStart(EnemyType enemyType)
        {
            EnsureRun();
            Open(UIPopupTypes.BattleStart_Popup, new BattleStartData { enemyType = enemyType });
        }

        /// <summary>Three cards of different grades, the last two sharing the lowest priority.</summary>
        public void OpenCards()
        {
            var cards = new[] { 110000023, 110000007, 110000013 }.Select(id => TableBootstrap.BattleCard.Get(id)).OfType<BattleCardData>().ToList();
            Open(UIPopupTypes.BattleCardPopup, new BattleCardPopupData { CardDatas = cards, OnSelected = _ => { } });
        }

        /// <summary>The enemy of the first chapter's boss stage.</summary>
        public void OpenEnemyInfo()
        {
            var stages = BattleContentTableRegistry.GetStages(BattleContentType.Chapter, BattleContentTableRegistry.GetChapters(BattleContentType.Chapter)[0].id);
            Open(UIPopupTypes.EnemyInfoPopup, new EnemyInfoData { stageData = stages[^1], OnGo = () => { } });
        }

        /// <summary>A cleared run of the first chapter with seven rewards, or a defeat on its third stage without any.</summary>
        public void OpenResult(bool clear)
        {
            var stages = BattleContentTableRegistry.GetStages(BattleContentType.Chapter, BattleContentTableRegistry.GetChapters(BattleContentType.Chapter)[0].id);
            var stage = clear ? stages[^1] : stages[Math.Min(2, stages.Count - 1)];
            var rewards = clear
                ? new List<ConsumeData>
                {
                    new(ConsumeType.Wealth, 1, 1200), new(ConsumeType.Wealth, 2, 30), new(ConsumeType.Exp, 0, 180), new(ConsumeType.Wealth, 1, 300),
                    new(ConsumeType.Wealth, 2, 5), new(ConsumeType.Exp, 0, 40), new(ConsumeType.Wealth, 1, 90),
                }
                : new List<ConsumeData>();
            var view = new BattleResultViewData(clear, BattleContentType.Chapter, stage.chapter, stage.id, clear ? 14 : 6, rewards, string.Empty);
            Open(UIPopupTypes.ResultPopup, new ResultPopupData { ViewData = view });
        }

        /// <summary>A stage manager holding a run of the first chapter that no account holds, for the banner's figures.</summary>
        private void EnsureRun()
        {
            if (_stage != null && !_stage.GameObject.IsDestroyed)
            {
                return;
            }

            var chapter = BattleContentTableRegistry.GetChapters(BattleContentType.Chapter).FirstOrDefault();
            _stage = new GameObject("GalleryStage", GameObject).AddComponent<StageManager>();
            _stage.SlotBattle = chapter != null ? new SlotBattleInfo("gallery", chapter) : null;
        }

        public void OpenRevive() => Open(UIPopupTypes.GiveupRevivePopup, new RevivePopupData { reviveAction = _ => { } });

        private static void Open(UIPopupTypes type, IPopupData? data) => UIManager.Instance?.SpawnUIPopup(type, data);

        protected override void OnEnable()
        {
            if (!UIManager.HasInstance && AssetSystem.IsRegistered(UIAssetKeys.UIManager))
            {
                UIAssetInstances.InstantiateAsync(UIAssetKeys.UIManager, null).Forget();
            }
        }
    }
}
