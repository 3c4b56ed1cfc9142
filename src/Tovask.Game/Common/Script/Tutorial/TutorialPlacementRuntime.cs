using tovask.Engine.UI;

namespace tovask.Tutorial;

/// <summary>
/// Turns the active placement rule of a tutorial step into screen elements: the source's drag element (a stage-shop
/// offer slot or an item on the tuning deck) and the deck cell it must go to, bound to the tutorial screen's two proxy
/// targets for the drag and drop frames; and answers the drag-and-drop code: may this element be dragged, may this
/// item be placed at this cell. Without an active rule nothing is restricted. The resolution is cached until a
/// registration changes, a step changes or the tutorial begins or hides. Process-wide; main thread.
/// </summary>
public static class TutorialPlacementRuntime
{
    public const string DynamicSourceKey = "DynamicDragSource";
    public const string DynamicTargetKey = "DynamicDragTarget";

    private static StageShopUI? _stageShopUI;
    private static GridAreaUI? _tuningDeckUI;
    private static TutorialPlacementRuleData? _resolvedRule;
    private static BaseDragUI? _resolvedSource;
    private static GridAreaUI? _resolvedTargetArea;
    private static StageInventoryItem? _resolvedSourceItem;
    private static GridCell _resolvedTargetPosition;

    public static GridCell ResolvedTargetPosition => _resolvedTargetPosition;

    public static BaseDragUI? ResolvedSource => _resolvedSource;

    public static void RegisterStageShopUI(StageShopUI? shopUI)
    {
        if (shopUI != null && !ReferenceEquals(shopUI, _stageShopUI))
        {
            _stageShopUI = shopUI;
            Invalidate();
        }
    }

    /// <summary>Registers a grid element whose area is the tuning deck; other grids are ignored.</summary>
    public static void RegisterGridArea(GridAreaUI? gridArea)
    {
        if (gridArea?.Area is TuningDeck && !ReferenceEquals(gridArea, _tuningDeckUI))
        {
            _tuningDeckUI = gridArea;
            Invalidate();
        }
    }

    public static void Invalidate()
    {
        _resolvedRule = null;
        _resolvedSource = null;
        _resolvedTargetArea = null;
        _resolvedSourceItem = null;
        _resolvedTargetPosition = GridCell.None;
    }

    /// <summary>Forgets the registered screens too (tests and a scene's end).</summary>
    public static void Reset()
    {
        _stageShopUI = null;
        _tuningDeckUI = null;
        Invalidate();
    }

    public static bool TryResolve(TutorialPlacementRuleData? rule)
    {
        if (rule == null)
        {
            Invalidate();
            return false;
        }

        if (ReferenceEquals(rule, _resolvedRule) && Alive(_resolvedSource) && Alive(_resolvedTargetArea) && _resolvedSourceItem != null && StillOffered(rule))
        {
            return true;
        }

        Invalidate();
        var deckUI = _tuningDeckUI;
        if (!Alive(deckUI) || !deckUI!.GameObject.ActiveInHierarchy || deckUI.Area is not { } deck || rule.targetArea != TutorialPlacementTargetArea.TuningDeck)
        {
            return false;
        }

        BaseDragUI? source = null;
        switch (rule.sourceType)
        {
            case TutorialPlacementSourceType.DeckItem:
                if (deckUI.TryGetTutorialItemUI(rule.sourceItemId, rule.sourceItemOrder, out var itemUI))
                {
                    source = itemUI;
                }

                break;
            case TutorialPlacementSourceType.ShopSlot:
                if (Alive(_stageShopUI) && _stageShopUI!.GameObject.ActiveInHierarchy && _stageShopUI.TryGetTutorialSource(rule, out var slot))
                {
                    source = slot;
                }

                break;
        }

        if (source is not IDraggableItem { Item: { } item })
        {
            return false;
        }

        StageInventoryItem? anchor = null;
        switch (rule.targetPositionType)
        {
            case TutorialPlacementTargetPositionType.RelativeToSource:
                anchor = deck.Items.Contains(item) ? item : null;
                break;
            case TutorialPlacementTargetPositionType.RelativeToItem:
                deckUI.TryGetTutorialItem(rule.targetItemId, rule.targetItemOrder, out anchor);
                break;
        }

        if (anchor == null)
        {
            return false;
        }

        var cell = new GridCell(anchor.gridPosition.x + rule.offsetX, anchor.gridPosition.y + rule.offsetY);
        var mergesIntoCopy = item.itemType == StageItemType.Support && deck.Items.Any(i => !ReferenceEquals(i, item) && i.dataId == item.dataId);
        if (!mergesIntoCopy && !deck.CanPlaceItem(item, cell))
        {
            return false;
        }

        _resolvedRule = rule;
        _resolvedSource = source;
        _resolvedTargetArea = deckUI;
        _resolvedSourceItem = item;
        _resolvedTargetPosition = cell;
        return true;
    }

    /// <summary>Binds the proxies to the resolved source and target cell; false while the active rule does not resolve.</summary>
    public static bool TryBindActiveRule(TutorialFocusTarget? sourceProxy, TutorialFocusTarget? targetProxy)
    {
        if (sourceProxy == null || targetProxy == null || !TryResolve(TutorialScenarioService.ActivePlacementRule))
        {
            return false;
        }

        var targetRect = targetProxy.SelfRectTransform;
        if (_resolvedTargetArea == null || !_resolvedTargetArea.TrySetTutorialPlacementRect(targetRect, _resolvedSourceItem, _resolvedTargetPosition))
        {
            return false;
        }

        sourceProxy.BindRuntime(_resolvedSource!.rectTransform, _resolvedSource, null);
        targetProxy.BindRuntime(targetRect, null, _resolvedTargetArea);
        return true;
    }

    public static void ClearGuideBinding(TutorialFocusTarget? sourceProxy, TutorialFocusTarget? targetProxy)
    {
        sourceProxy?.UnbindRuntime();
        targetProxy?.UnbindRuntime();
        Invalidate();
    }

    public static bool IsDragBlocked(BaseDragUI? dragUI)
    {
        var rule = TutorialScenarioService.ActivePlacementRule;
        if (rule == null || !rule.blockOtherDrag)
        {
            return false;
        }

        return !TryResolve(rule) || !ReferenceEquals(dragUI, _resolvedSource);
    }

    public static bool CanPlace(GridAreaUI? targetArea, BaseDragUI? dragUI, GridCell gridPosition)
    {
        var rule = TutorialScenarioService.ActivePlacementRule;
        if (rule == null)
        {
            return true;
        }

        if (!TryResolve(rule))
        {
            return false;
        }

        if (!ReferenceEquals(dragUI, _resolvedSource))
        {
            return !rule.blockOtherDrag;
        }

        return !rule.restrictOtherPosition
            || (ReferenceEquals(targetArea, _resolvedTargetArea) && gridPosition.x == _resolvedTargetPosition.x && gridPosition.y == _resolvedTargetPosition.y);
    }

    /// <summary>A cached shop source still shows its unbought product (bought by other means, the rule no longer holds).</summary>
    private static bool StillOffered(TutorialPlacementRuleData rule) =>
        _resolvedSource is not ShopSlotUI slot || StageShopUI.IsTutorialSourceMatch(slot, rule.sourceItemId);

    private static bool Alive(UIBase? element) => element != null && !element.IsDestroyed && !element.GameObject.IsDestroyed;
}
