namespace tovask;

/// <summary>The asset names of what shows a model: its battle model, its interface portrait and its skin. Main thread.</summary>
public interface IModelGetter
{
    /// <summary>Address of the battle model.</summary>
    string GetBundleName();

    /// <summary>Address of the interface model.</summary>
    string GetUIBundleName();

    /// <summary>The skin to show; empty for the model's own.</summary>
    string GetSkin();
}
