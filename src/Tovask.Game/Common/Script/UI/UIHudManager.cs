using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Keeps one loaded instance of each HUD bar ("UIHud_{0}") under the HUD root, shows exactly the bars the opened
/// screen or popup asks for with that window's settings and data, and lifts the HUD layer above popups or puts it
/// back above screens. Main thread; owned by the UI manager.
/// </summary>
public class UIHudManager
{
    private readonly GameObject? _hudRoot;
    private readonly Canvas? _hudCanvas;
    private readonly int _screenHudOrder;
    private readonly int _popupHudOrder;

    public UIHudManager(GameObject? hudRoot, int screenHudOrder, int popupHudOrder)
    {
        _hudRoot = hudRoot;
        _hudCanvas = hudRoot?.GetComponent<Canvas>();
        _screenHudOrder = screenHudOrder;
        _popupHudOrder = popupHudOrder;
    }

#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public readonly Dictionary<UIHudTypes, UIHudBase> hudPool = new();
#pragma warning restore IDE1006

    /// <summary>The bars shown by the last <see cref="ShowHuds"/>, in request order.</summary>
    public List<UIHudBase> ActiveHuds { get; } = new();

    /// <summary>Loads every listed type that is not pooled yet, all at once.</summary>
    public async Task CachingHudAsync(IReadOnlyList<UIHudTypes>? hudTypes)
    {
        if (hudTypes == null || hudTypes.Count == 0)
        {
            return;
        }

        var loads = new List<Task>();
        foreach (var type in hudTypes)
        {
            if (type != UIHudTypes.None && !hudPool.ContainsKey(type))
            {
                loads.Add(LoadHudInstanceAsync(type));
            }
        }

        await Task.WhenAll(loads);
    }

    /// <summary>Loads one bar into the pool; a failure is logged and leaves the pool as it was.</summary>
    public async Task LoadHudInstanceAsync(UIHudTypes type)
    {
        var key = UIAssetKeys.Hud(type);
        try
        {
            var instance = await UIAssetInstances.InstantiateAsync(key, _hudRoot);
            var hud = instance.GetComponent<UIHudBase>();
            if (hud == null || hudPool.ContainsKey(type))
            {
                UIAssetInstances.Release(instance);
                return;
            }

            instance.Name = type.ToString();
            hud.Init();
            hud.HideUI();
            hudPool[type] = hud;
        }
        catch (Exception ex)
        {
            Log.Warn("[UIHudManager] Load Failed: " + key + " / " + ex.Message);
        }
    }

    /// <summary>Releases every pooled bar whose type is not listed (all of them without a list).</summary>
    public void ReleaseUnusedHuds(IReadOnlyList<UIHudTypes>? keepTypes)
    {
        var drop = hudPool.Keys.Where(t => keepTypes == null || !keepTypes.Contains(t)).ToList();
        foreach (var type in drop)
        {
            UIAssetInstances.Release(hudPool[type].GameObject);
        }

        foreach (var type in drop)
        {
            hudPool.Remove(type);
        }
    }

    /// <summary>Shows exactly the requested pooled bars for <paramref name="targetUI"/> and hides the others.</summary>
    public void ShowHuds(IReadOnlyList<UIHudRequest>? requests, UIBase? targetUI)
    {
        requests ??= Array.Empty<UIHudRequest>();
        ActiveHuds.Clear();
        var wanted = requests.Select(r => r.hudType).ToHashSet();
        foreach (var (type, hud) in hudPool)
        {
            if (!wanted.Contains(type) && hud.IsVisible)
            {
                hud.HideUI();
            }
        }

        foreach (var request in requests)
        {
            if (!hudPool.TryGetValue(request.hudType, out var hud))
            {
                continue;
            }

            hud.ApplyInspectorParams(request.parameters);
            if (targetUI is UIScreen screen)
            {
                hud.ApplyRuntimeData(screen.screenData, null);
            }
            else if (targetUI is UIPopup popup)
            {
                hud.ApplyRuntimeData(null, popup.popupData);
            }

            if (hud.IsVisible)
            {
                hud.Refresh();
            }
            else
            {
                hud.ShowUI();
            }

            hud.GameObject.SetAsLastSibling();
            ActiveHuds.Add(hud);
        }

        if (targetUI is UIScreen)
        {
            UpdateDepth(_screenHudOrder);
        }
        else if (targetUI is UIPopup)
        {
            UpdateDepth(_popupHudOrder);
        }
    }

    public void HideAll()
    {
        foreach (var hud in hudPool.Values)
        {
            if (hud.IsVisible)
            {
                hud.HideUI();
            }
        }

        ActiveHuds.Clear();
    }

    public void RefreshUI()
    {
        foreach (var hud in hudPool.Values.Where(h => h.IsVisible))
        {
            hud.Refresh();
        }
    }

    public void SetDrity()
    {
        foreach (var hud in hudPool.Values.Where(h => h.IsVisible))
        {
            hud.SetDirty();
        }
    }

    public void UpdateDepth(int order)
    {
        if (_hudCanvas != null)
        {
            _hudCanvas.SortingOrder = order;
        }
    }

    /// <summary>The HUD layer's current depth, or none without a canvas.</summary>
    public int? Depth => _hudCanvas?.SortingOrder;
}
