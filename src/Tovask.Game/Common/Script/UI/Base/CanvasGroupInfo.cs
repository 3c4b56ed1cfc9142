using tovask.Engine.UI;

namespace tovask;

/// <summary>The canvas group that gates a popup's input, with its two input flags as they were when the popup was
/// created. Value record; main thread.</summary>
public readonly record struct CanvasGroupInfo(CanvasGroup CanvasGroup, bool Interactable, bool BlocksRaycasts);
