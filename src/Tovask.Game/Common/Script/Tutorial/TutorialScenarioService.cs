using System.Globalization;
using tovask.Engine;

namespace tovask.Tutorial;

/// <summary>
/// The bridge between the tutorial's guide steps and the battle code. Entering a step with a scenario queues its forced
/// spin (with the proc pattern that goes with it) and its forced shop offer, each at most once per guide step until
/// <see cref="Reset"/>, and makes its placement rule active; the turn engine, the slot machine and the stage shop ask
/// at fixed moments whether an override applies and consume it. Process-wide; main thread only.
/// </summary>
public static class TutorialScenarioService
{
    private static readonly HashSet<int> _preparedSpinGuideIds = new();
    private static readonly HashSet<int> _preparedShopGuideIds = new();
    private static GuideData? _currentGuide;
    private static TutorialScenarioData? _currentScenario;
    private static TutorialSpinPatternData? _pendingSpinPattern;
    private static TutorialProcPatternData? _pendingProcPattern;
    private static TutorialProcPatternData? _activeProcPattern;
    private static TutorialShopPatternData? _pendingShopPattern;
    private static TutorialPlacementRuleData? _activePlacementRule;
    private static int _pendingSpinGuideId;
    private static int _activeSpinGuideId;
    private static int _pendingShopGuideId;
    private static int _activePlacementGuideId;

    public static GuideData? CurrentGuide => _currentGuide;

    public static TutorialScenarioData? CurrentScenario => _currentScenario;

    public static TutorialPlacementRuleData? ActivePlacementRule => _activePlacementRule;

    public static bool HasPendingSpinPattern => _pendingSpinPattern != null;

    public static bool HasPendingShopPattern => _pendingShopPattern != null;

    public static bool HasActivePlacementRule => _activePlacementRule != null;

    /// <summary>The guide id of the spin override now being played; 0 when none.</summary>
    public static int ActiveSpinGuideId => _activeSpinGuideId;

    /// <summary>The tutorial screen moves onto <paramref name="guideData"/>: it becomes current, its patterns are queued
    /// and its placement rule becomes active.</summary>
    public static void EnterGuide(GuideData? guideData)
    {
        if (guideData == null)
        {
            return;
        }

        if (_currentGuide != null && _currentGuide.id != guideData.id)
        {
            ExitGuide(_currentGuide);
        }

        _currentGuide = guideData;
        _currentScenario = guideData.Scenario;
        PrepareGuideScenario(guideData);
        _activePlacementRule = _currentScenario?.PlacementRule;
        _activePlacementGuideId = _activePlacementRule != null ? guideData.id : 0;
    }

    /// <summary>The tutorial screen leaves <paramref name="guideData"/>; its pending patterns stay queued.</summary>
    public static void ExitGuide(GuideData? guideData)
    {
        if (guideData == null)
        {
            return;
        }

        if (guideData.id == _activePlacementGuideId)
        {
            _activePlacementRule = null;
            _activePlacementGuideId = 0;
        }

        if (_currentGuide != null && _currentGuide.id == guideData.id)
        {
            _currentGuide = null;
            _currentScenario = null;
        }
    }

    /// <summary>Forgets every pattern, rule and prepared guide (the tutorial screen hid).</summary>
    public static void Reset()
    {
        _preparedSpinGuideIds.Clear();
        _preparedShopGuideIds.Clear();
        _currentGuide = null;
        _currentScenario = null;
        _pendingSpinPattern = null;
        _pendingProcPattern = null;
        _activeProcPattern = null;
        _pendingShopPattern = null;
        _activePlacementRule = null;
        _pendingSpinGuideId = 0;
        _activeSpinGuideId = 0;
        _pendingShopGuideId = 0;
        _activePlacementGuideId = 0;
    }

    /// <summary>Queues the spin and the shop pattern of the step's scenario, each once per guide id.</summary>
    public static void PrepareGuideScenario(GuideData? guideData)
    {
        var scenario = guideData?.Scenario;
        if (guideData == null || scenario == null)
        {
            return;
        }

        PrepareSpinPattern(guideData.id, scenario.SpinPattern, scenario.ProcPattern);
        PrepareShopPattern(guideData.id, scenario.ShopPattern);
    }

    /// <summary>Hands out the pending spin pattern for the spin that starts now; its proc pattern becomes active.</summary>
    public static bool TryBeginSpinOverride(out TutorialSpinPatternData? spinPattern)
    {
        spinPattern = _pendingSpinPattern;
        if (spinPattern == null)
        {
            return false;
        }

        _activeProcPattern = _pendingProcPattern;
        _activeSpinGuideId = _pendingSpinGuideId;
        _pendingSpinPattern = null;
        _pendingProcPattern = null;
        _pendingSpinGuideId = 0;
        return true;
    }

    /// <summary>The forced outcome of a proc roll of the spin being played: true with <paramref name="result"/> when the
    /// active pattern forces the reel, false when the normal roll decides.</summary>
    public static bool TryGetProcOverride(TutorialProcType procType, int reelIndex, out bool result)
    {
        result = false;
        var pattern = _activeProcPattern;
        if (pattern == null || reelIndex < 0 || reelIndex >= pattern.ReelCount || procType != pattern.procType)
        {
            return false;
        }

        switch (pattern.GetResult(reelIndex))
        {
            case TutorialProcOverrideResult.ForceTrue:
                result = true;
                return true;
            case TutorialProcOverrideResult.ForceFalse:
                return true;
            default:
                return false;
        }
    }

    /// <summary>The spin of the override has been processed: its proc pattern no longer applies.</summary>
    public static void CompleteSpinOverride()
    {
        _activeProcPattern = null;
        _activeSpinGuideId = 0;
    }

    /// <summary>Hands out the pending shop pattern for the offer generated now and forgets it.</summary>
    public static bool TryConsumeShopPattern(out TutorialShopPatternData? shopPattern)
    {
        shopPattern = _pendingShopPattern;
        if (shopPattern == null)
        {
            return false;
        }

        _pendingShopPattern = null;
        _pendingShopGuideId = 0;
        return true;
    }

    /// <summary>Queues a spin pattern (with its proc pattern) for a guide id, once per id until <see cref="Reset"/>.</summary>
    internal static void PrepareSpinPattern(int guideId, TutorialSpinPatternData? spin, TutorialProcPatternData? proc)
    {
        if (spin == null || _preparedSpinGuideIds.Contains(guideId))
        {
            return;
        }

        if (_pendingSpinPattern != null && _pendingSpinGuideId != guideId)
        {
            Log.Warn("[TutorialScenario] Pending spin pattern replaced. " + string.Format(CultureInfo.InvariantCulture, "PreviousGuide:{0}, NextGuide:{1}", _pendingSpinGuideId, guideId));
        }

        _pendingSpinPattern = spin;
        _pendingProcPattern = proc;
        _pendingSpinGuideId = guideId;
        _preparedSpinGuideIds.Add(guideId);
    }

    /// <summary>Queues a shop pattern for a guide id, once per id until <see cref="Reset"/>.</summary>
    internal static void PrepareShopPattern(int guideId, TutorialShopPatternData? shop)
    {
        if (shop == null || _preparedShopGuideIds.Contains(guideId))
        {
            return;
        }

        if (_pendingShopPattern != null && _pendingShopGuideId != guideId)
        {
            Log.Warn("[TutorialScenario] Pending shop pattern replaced. " + string.Format(CultureInfo.InvariantCulture, "PreviousGuide:{0}, NextGuide:{1}", _pendingShopGuideId, guideId));
        }

        _pendingShopPattern = shop;
        _pendingShopGuideId = guideId;
        _preparedShopGuideIds.Add(guideId);
    }
}
