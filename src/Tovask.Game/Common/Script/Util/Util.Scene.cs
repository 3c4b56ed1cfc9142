using System.Numerics;
using System.Reflection;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.UI;

/// <summary>
/// Scene-object and screen helpers: the reference screen height, the safe area, finding, showing and destroying
/// children, copying a component. Main thread.
/// </summary>
public static partial class Util
{
    public const float ManualHeight = 1136f;
    public const float ManualWidth = 640f;

    /// <summary>The reference height for the screen: 640 × H ÷ W floored, at least 1136.</summary>
    public static float activeHeight
    {
        get
        {
            float width = CanvasSize.Width;
            float height = CanvasSize.Height;
            var x = ManualWidth / (ManualHeight / height * width) * ManualHeight;
            return MathF.Floor(MathF.Max(x, ManualHeight));
        }
    }

    public static float pixelSizeAdjustment => activeHeight / CanvasSize.Height;

    /// <summary>The screen's safe area: the whole canvas on this platform.</summary>
    public static Rect GetSafeArea() => new(0, 0, CanvasSize.Width, CanvasSize.Height);

    /// <summary>Does nothing; the object pool calls it for every object it hands out.</summary>
    public static void RefreshShader(GameObject go)
    {
    }

    /// <summary>The first direct child whose name is exactly <paramref name="childName"/>.</summary>
    public static GameObject? FindChild(GameObject parentTransform, string childName)
    {
        ArgumentNullException.ThrowIfNull(parentTransform);
        return parentTransform.Children.FirstOrDefault(c => string.Equals(c.Name, childName, StringComparison.Ordinal));
    }

    /// <summary>A copy of <paramref name="template"/> made a child of <paramref name="parent"/>, at the parent's position
    /// (scene nodes here have no rotation to copy); its node.</summary>
    public static SceneTransform InstantiateInParent(SceneTransform parent, ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(template);
        var node = SceneTransform.Of(template.Instantiate(parent.GameObject));
        node.Position = parent.Position;
        return node;
    }

    /// <summary><see cref="InstantiateInParent"/>, then <see cref="SetMeshCollider(SceneTransform, bool, int, string?)"/>.</summary>
    public static SceneTransform InstantiateWithMeshCollider(SceneTransform parent, ObjectTemplate template, bool isTrigger, int layer, string? tag = null) =>
        SetMeshCollider(InstantiateInParent(parent, template), isTrigger, layer, tag);

    /// <summary><see cref="InstantiateInParent"/>, then <see cref="SetBoxCollider(SceneTransform, bool, int, string?)"/>.</summary>
    public static SceneTransform InstantiateWithBoxCollider(SceneTransform parent, ObjectTemplate template, bool isTrigger, int layer, string? tag = null) =>
        SetBoxCollider(InstantiateInParent(parent, template), isTrigger, layer, tag);

    /// <summary><see cref="InstantiateInParent"/>, then <see cref="SetSphereCollider(SceneTransform, bool, int, string?)"/>.</summary>
    public static SceneTransform InstantiateWithSphereCollider(SceneTransform parent, ObjectTemplate template, bool isTrigger, int layer, string? tag = null) =>
        SetSphereCollider(InstantiateInParent(parent, template), isTrigger, layer, tag);

    /// <summary>Sets the object's layer and, when one is given, its tag; takes its mesh collider or adds one and sets
    /// the collider's trigger flag. Gives back the object.</summary>
    public static GameObject SetMeshCollider(GameObject obj, bool isTrigger, int layer, string? tag = null) => SetCollider<MeshCollider>(obj, isTrigger, layer, tag);

    /// <inheritdoc cref="SetMeshCollider(GameObject, bool, int, string?)"/>
    public static SceneTransform SetMeshCollider(SceneTransform node, bool isTrigger, int layer, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        SetCollider<MeshCollider>(node.GameObject, isTrigger, layer, tag);
        return node;
    }

    /// <summary>As <see cref="SetMeshCollider(GameObject, bool, int, string?)"/>, with a box collider.</summary>
    public static GameObject SetBoxCollider(GameObject obj, bool isTrigger, int layer, string? tag = null) => SetCollider<BoxCollider>(obj, isTrigger, layer, tag);

    /// <inheritdoc cref="SetBoxCollider(GameObject, bool, int, string?)"/>
    public static SceneTransform SetBoxCollider(SceneTransform node, bool isTrigger, int layer, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        SetCollider<BoxCollider>(node.GameObject, isTrigger, layer, tag);
        return node;
    }

    /// <summary>As <see cref="SetMeshCollider(GameObject, bool, int, string?)"/>, with a sphere collider.</summary>
    public static GameObject SetSphereCollider(GameObject obj, bool isTrigger, int layer, string? tag = null) => SetCollider<SphereCollider>(obj, isTrigger, layer, tag);

    /// <inheritdoc cref="SetSphereCollider(GameObject, bool, int, string?)"/>
    public static SceneTransform SetSphereCollider(SceneTransform node, bool isTrigger, int layer, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        SetCollider<SphereCollider>(node.GameObject, isTrigger, layer, tag);
        return node;
    }

    private static GameObject SetCollider<T>(GameObject obj, bool isTrigger, int layer, string? tag)
        where T : Collider, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Layer = layer;
        if (!string.IsNullOrEmpty(tag))
        {
            obj.Tag = tag;
        }

        obj.GetOrAddComponent<T>().IsTrigger = isTrigger;
        return obj;
    }

    public static void DestroyAllChilds(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var child in obj.Children.ToArray())
        {
            GameObject.Destroy(child);
        }
    }

    /// <summary>Position zero and scale one (scene node and layout node) for <paramref name="t"/>, or for each direct child of it.</summary>
    public static void Show(GameObject t, bool isChilds = false)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (!isChilds)
        {
            ResetPlacement(t);
            return;
        }

        foreach (var child in t.Children)
        {
            ResetPlacement(child);
        }
    }

    public static void Active(GameObject obj) => obj.SetActive(true);

    public static void Deactive(GameObject obj) => obj.SetActive(false);

    /// <summary>Adds to <paramref name="destination"/> a component of the original's type with its public fields copied.</summary>
    public static T? CopyComponent<T>(Component original, GameObject destination)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(destination);
        var type = original.GetType();
        var copy = destination.AddComponent(type);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!field.IsInitOnly)
            {
                field.SetValue(copy, field.GetValue(original));
            }
        }

        return copy as T;
    }

    private static void ResetPlacement(GameObject obj)
    {
        var node = obj.GetComponent<SceneTransform>();
        if (node != null)
        {
            node.LocalPosition = Vector3.Zero;
            node.LocalScale = Vector3.One;
        }

        var rect = obj.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.AnchoredPosition = Vector2.Zero;
            rect.LocalScale = Vector2.One;
        }
    }
}
