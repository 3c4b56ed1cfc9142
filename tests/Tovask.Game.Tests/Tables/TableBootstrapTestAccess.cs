using System.Reflection;

namespace tovask.Tests.Game.Tables;

/// <summary>Puts the registry's table properties back to the start of the app (no table objects at all).</summary>
internal static class TableBootstrapTestAccess
{
    public static void ForgetTables()
    {
        TableBootstrap.Clear();
        foreach (PropertyInfo property in typeof(TableBootstrap).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (typeof(TableBase).IsAssignableFrom(property.PropertyType))
            {
                property.SetValue(null, null);
            }
        }
    }
}
