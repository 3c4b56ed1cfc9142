namespace tovask;

/// <summary>Which stages a chapter risk effect applies to.</summary>
public enum ChapterRiskStageTarget
{
    All = 0,
    Elite = 1,
    Boss = 2,
}
