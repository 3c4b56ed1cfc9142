using System.Numerics;
using tovask.Engine;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// The drawn busy spinner: a 270-degree ring that fades from 12 % opacity at its tail to full at its head, sized to
/// a share of its parent's smaller side (clamped) and turning clockwise on real time. The ring is built as a strip
/// of quads (<see cref="Vertices"/>, <see cref="Triangles"/>) only when its size changes. Main thread.
/// </summary>
public sealed class AdaptiveLoadingSpinner : Graphic
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public float relativeSize = 0.24f;
    public float minSize = 14f;
    public float maxSize = 44f;
    public float thicknessRatio = 0.12f;
    public float minThickness = 1.5f;
    public float maxThickness = 4f;
    public int segments = 28;
    public float arcDegrees = 270f;
    public float rotationSpeed = 240f;
    private Vector2 _lastParentSize = new(float.MinValue, float.MinValue);
#pragma warning restore IDE1006

    private readonly List<(Vector2 Position, Color Color)> _vertices = new();
    private readonly List<int> _triangles = new();
    private Vector2 _meshSize = new(-1, -1);

    /// <summary>The current turn in degrees (counter-clockwise positive).</summary>
    public float RotationDegrees { get; private set; }

    /// <summary>The ring's vertices, inner and outer by turns, relative to the spinner's centre.</summary>
    public IReadOnlyList<(Vector2 Position, Color Color)> Vertices
    {
        get
        {
            EnsureMesh();
            return _vertices;
        }
    }

    public IReadOnlyList<int> Triangles
    {
        get
        {
            EnsureMesh();
            return _triangles;
        }
    }

    /// <summary>The ring's thickness for the current size.</summary>
    public float Thickness => Math.Clamp(Side * thicknessRatio, minThickness, maxThickness);

    private float Side => Math.Min(RectTransform.SizeDelta.X, RectTransform.SizeDelta.Y);

    protected override void OnEnable()
    {
        base.OnEnable();
        FitToParent();
    }

    protected override void Update()
    {
        RotationDegrees -= rotationSpeed * GameTime.UnscaledDeltaTime;
        RotationDegrees %= 360f;
        FitToParent();
    }

    /// <summary>Sizes the spinner to its parent when the parent's size changed since the last fit.</summary>
    public void FitToParent()
    {
        var parent = RectTransform.ParentRect;
        if (parent == null)
        {
            return;
        }

        var size = parent.Size;
        if (Vector2.DistanceSquared(size, _lastParentSize) < 1e-10f)
        {
            return;
        }

        _lastParentSize = size;
        var rt = RectTransform;
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        var side = Math.Clamp(Math.Min(Math.Abs(size.X), Math.Abs(size.Y)) * relativeSize, minSize, maxSize);
        rt.SizeDelta = new Vector2(side, side);
    }

    public override void OnDraw(UIDrawContext context)
    {
        EnsureMesh();
        if (_vertices.Count < 4)
        {
            return;
        }

        var centre = RectTransform.WorldRect.Center;
        var turn = Matrix3x2.CreateRotation(RotationDegrees * MathF.PI / 180f);
        var thickness = Thickness;
        for (var k = 2; k + 1 < _vertices.Count; k += 2)
        {
            var a = Vector2.Transform((_vertices[k - 2].Position + _vertices[k - 1].Position) * 0.5f, turn);
            var b = Vector2.Transform((_vertices[k].Position + _vertices[k + 1].Position) * 0.5f, turn);
            context.DrawLine(centre + a, centre + b, thickness, _vertices[k].Color);
            context.FillCircle(centre + b, thickness * 0.5f, _vertices[k].Color);
        }
    }

    private void EnsureMesh()
    {
        var size = RectTransform.SizeDelta;
        if (size == _meshSize)
        {
            return;
        }

        _meshSize = size;
        _vertices.Clear();
        _triangles.Clear();
        var s = Math.Min(size.X, size.Y);
        if (s <= 0)
        {
            return;
        }

        var outer = Math.Max(s * 0.5f, 0f);
        var inner = Math.Max(outer - Thickness, 0f);
        var n = Math.Max(segments, 8);
        var start = 90f - (arcDegrees * 0.5f);
        for (var i = 0; i <= n; i++)
        {
            var f = (float)i / n;
            var angle = (start + (f * arcDegrees)) * MathF.PI / 180f;
            var colour = Color.WithAlpha(Color.A * (0.12f + (0.88f * Math.Clamp(f, 0f, 1f))));
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _vertices.Add((direction * inner, colour));
            _vertices.Add((direction * outer, colour));
            if (i > 0)
            {
                var k = 2 * i;
                _triangles.AddRange([k - 2, k - 1, k + 1, k - 2, k + 1, k]);
            }
        }
    }
}
