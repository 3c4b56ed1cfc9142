using tovask.Engine;

/// <summary>Copy to and paste from the system clipboard. Main thread.</summary>
public static class ClipboardUtil
{
    public static void Copy(string text) => Application.ClipboardText = text;

    public static string Paste() => Application.ClipboardText;
}
