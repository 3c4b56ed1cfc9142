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

/// <summary>The interface figures: one template per model the character and enemy tables name, under the key "UI_" + the
/// model (the figure of that model's skin, idling), spawned by <see cref="CharacterModelUI"/> from the interface pool.
/// Main thread.</summary>
public static class UI_Model
{
    /// <summary>The interface figure of every model the character and enemy tables name.</summary>
    public static void RegisterAll()
    {
        if (!TableBootstrap.IsCreated)
        {
            return;
        }

        foreach (var row in TableBootstrap.Character.Datas)
        {
            RegisterModel(row.model, row.skin ?? DefaultSkin((int)row.jobClass));
        }

        foreach (var row in TableBootstrap.Enemy.Datas)
        {
            RegisterModel(row.model, row.skin ?? "goblin");
        }

        LobbyMapLook.RegisterMaps();
    }

    /// <summary>The figure's look for a character without a skin of its own, by its class.</summary>
    public static string DefaultSkin(int jobClass) => (jobClass % 3) switch
    {
        1 => "mage",
        2 => "rogue",
        _ => "knight",
    };

    private static void RegisterModel(string model, string skin)
    {
        if (string.IsNullOrEmpty(model))
        {
            return;
        }

        var key = "UI_" + model;
        if (!PrefabPoolManager.HasTemplate(key))
        {
            PrefabPoolManager.RegisterTemplate(key, () => BuildFigure(key, skin));
        }
    }

    private static GameObject BuildFigure(string key, string skin)
    {
        var root = new GameObject(key);
        root.SetActive(false);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(160, 210);
        var figure = root.AddComponent<SkeletonAnimation>();
        figure.Load(BattleUnitTemplates.FigureSkeleton, skin);
        figure.Scale = FigureScale;
        figure.AnimationState?.SetAnimation(0, "Idle", true);
        return root;
    }
}
