namespace tovask.Backend.Documents;

/// <summary>How the document service answered a client's cloud-save write.</summary>
public enum CloudSaveOutcome
{
    /// <summary>Both documents were written together.</summary>
    Saved,

    /// <summary>The call carried no ID token the back end issued (or it expired).</summary>
    Unauthenticated,

    /// <summary>The token proves another user than the one whose save was addressed.</summary>
    PermissionDenied,

    /// <summary>A save made later than this one is already stored: the older one is refused.</summary>
    Stale,
}
