using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// The battlefield as the battle screen shows it: the stage's formation points (three of the player's side, four of
/// the enemies') as marks on the ground and every shown unit's skeleton figure at its world position, drawn through a
/// fixed view of the world (world x and y to canvas units around the view's ground line). It is also the world camera
/// of the scrap fly (world points to canvas points) and places the world's floating texts. Reads the stage's object
/// manager when drawn and keeps only a reference to it. Main thread; lives with the battle screen.
/// </summary>
public sealed class BattlefieldView : Graphic, ITouchCamera
{
    /// <summary>Canvas units per world unit.</summary>
    public const float PixelsPerUnit = 108f;

    /// <summary>How much larger than the world's spacing the figures are drawn, so their motion reads on a phone.</summary>
    public const float FigureScale = 1.45f;

    /// <summary>How large the world-placed effects' sprites are drawn against the figures.</summary>
    public const float EffectScale = 0.62f;

    /// <summary>World units above a unit's feet where its floating texts appear.</summary>
    public const float TextHeight = 2.2f;

    private const string PointSprite = "soft_dot";

    private StageObjectManager? _field;
    private SpriteRegion? _pointSprite;
    private Func<Vector3, Vector2>? _toCanvas;

    public BattlefieldView()
    {
        RaycastTarget = false;
    }

    /// <summary>Where the world's origin sits in the view, as a fraction of its rectangle.</summary>
    public Vector2 OriginPivot { get; set; } = new(0.5f, 0.3f);

    /// <summary>The object manager drawn, or none before a battle is bound.</summary>
    public StageObjectManager? Field => _field;

    /// <summary>Takes the battlefield of the current stage manager.</summary>
    public void Bind()
    {
        _field = StageManager.HasInstance ? StageManager.Instance?.objectManager : null;
    }

    /// <summary>The canvas point (y up) of a world point.</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        var rect = RectTransform.WorldRect;
        var origin = new Vector2(rect.X + rect.Width * OriginPivot.X, rect.Y + rect.Height * OriginPivot.Y);
        return origin + new Vector2(world.X, world.Y) * PixelsPerUnit;
    }

    /// <summary>A world point in the view's own space measured from its centre (for layers placed by their centre).</summary>
    public Vector2 WorldToCentreLocal(Vector3 world)
    {
        var rect = RectTransform.WorldRect;
        return WorldToCanvas(world) - new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    /// <summary>Where a floating text raised at a unit's world position appears: over the unit's head.</summary>
    public Vector2 FloatingTextPosition(Vector3 world) => WorldToCentreLocal(world) + new Vector2(0, TextHeight * FigureScale * PixelsPerUnit * 0.55f);

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var p = WorldToCanvas(worldPoint);
        return new Vector3(p.X, p.Y, 0f);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var origin = WorldToCanvas(Vector3.Zero);
        return new Vector3((screenPoint.X - origin.X) / PixelsPerUnit, (screenPoint.Y - origin.Y) / PixelsPerUnit, screenPoint.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var rect = RectTransform.WorldRect;
        var p = WorldToCanvas(worldPoint);
        return new Vector3(rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0f, rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0f, 0f);
    }

    public override void OnDraw(UIDrawContext context)
    {
        var field = _field;
        if (field == null || field.IsDestroyed)
        {
            return;
        }

        DrawPoints(context, field.playerFormation, ColorOf("primary", "#4F8CFF"));
        DrawPoints(context, field.enemiesFormation, ColorOf("danger", "#EF5A5F"));

        // The ground glows of the buffs' auras under the units, every other layer of the world-placed effects over them.
        var effects = WorldEffectVisual.Active;
        var toCanvas = _toCanvas ??= WorldToCanvas;
        for (var i = 0; i < effects.Count; i++)
        {
            effects[i].DrawBehind(context, toCanvas, PixelsPerUnit * FigureScale * EffectScale);
        }

        foreach (var unit in field.ActiveObjects)
        {
            DrawUnit(context, unit);
        }

        for (var i = 0; i < effects.Count; i++)
        {
            effects[i].Draw(context, toCanvas, PixelsPerUnit * FigureScale * EffectScale);
        }
    }

    private static Color ColorOf(string name, string fallback) => Engine.Theme.UiTheme.C(name, fallback);

    private void DrawPoints(UIDrawContext context, List<GameObject?> points, Color color)
    {
        _pointSprite ??= ArtLibrary.FindSprite(PointSprite);
        if (_pointSprite == null)
        {
            return;
        }

        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (point == null || point.IsDestroyed)
            {
                continue;
            }

            var p = WorldToCanvas(SceneTransform.Of(point).Position);
            var size = new Vector2(0.9f * PixelsPerUnit, 0.26f * PixelsPerUnit);
            context.DrawSprite(_pointSprite, new Rect(p.X - size.X / 2f, p.Y - size.Y / 2f, size.X, size.Y), color.WithAlpha(0.28f * Color.A));
        }
    }

    private void DrawUnit(UIDrawContext context, StageObject unit)
    {
        if (unit.IsDestroyed || !unit.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var model = unit.model;
        if (model == null || model.IsDestroyed || !model.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var transform = SceneTransform.Of(model.GameObject);
        var scale = transform.LossyScale;
        var root = WorldToCanvas(transform.Position);
        model.DrawAt(context, root, new Vector2(scale.X, scale.Y) * (model.Scale * PixelsPerUnit * FigureScale));
    }
}
