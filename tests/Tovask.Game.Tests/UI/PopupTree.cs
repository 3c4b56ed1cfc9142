using System.Numerics;
using System.Reflection;
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.UI;

/// <summary>A popup's whole widget tree written out, to compare a kept popup opened again with a new one frame by frame.</summary>
internal static class PopupTree
{
    private static readonly Type[] Plain = [typeof(string), typeof(Vector2), typeof(Vector3), typeof(Color), typeof(Rect), typeof(decimal)];

    /// <summary>Every object of the popup (active flag, place in the tree) and every plain public value of its components.</summary>
    public static string Describe(GameObject o, string path = "")
    {
        var sb = new System.Text.StringBuilder();
        path += "/" + o.Name + "#" + o.SiblingIndex;
        sb.Append(path).Append(' ').Append(o.ActiveSelf).Append('\n');
        foreach (var c in o.Components)
        {
            sb.Append("  ").Append(c.GetType().Name);
            foreach (var p in c.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // A change counter, and the record of the size a label was last drawn at, tell nothing of what shows.
                if (p.Name is not ("Version" or "RenderedFontSize") && p.GetIndexParameters().Length == 0 && p.CanRead && (p.PropertyType.IsPrimitive || p.PropertyType.IsEnum || Plain.Contains(p.PropertyType)))
                {
                    object? v;
                    try
                    {
                        v = p.GetValue(c);
                    }
                    catch (TargetInvocationException)
                    {
                        v = "!";
                    }

                    sb.Append(' ').Append(p.Name).Append('=').Append(v);
                }
            }

            foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || Plain.Contains(f.FieldType))
                {
                    sb.Append(' ').Append(f.Name).Append('=').Append(f.GetValue(c));
                }
            }

            sb.Append('\n');
        }

        foreach (var child in o.Children)
        {
            sb.Append(Describe(child, path));
        }

        return sb.ToString();
    }

    public static void AssertSameFrames(List<string> fresh, List<string> reopened)
    {
        Assert.Equal(fresh.Count, reopened.Count);
        for (var i = 0; i < fresh.Count; i++)
        {
            Assert.True(fresh[i] == reopened[i], "frame " + i + ": " + FirstDifference(fresh[i], reopened[i]));
        }
    }

    private static string FirstDifference(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        for (var i = 0; i < Math.Min(x.Length, y.Length); i++)
        {
            if (x[i] != y[i])
            {
                return "new: " + x[i] + "\nreopened: " + y[i];
            }
        }

        return "lengths " + x.Length + " / " + y.Length;
    }
}
