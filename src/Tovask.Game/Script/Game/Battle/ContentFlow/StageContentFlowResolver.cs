namespace tovask;

/// <summary>Picks the one content flow of a content type from the scene's flows. Stateless; main thread.</summary>
public static class StageContentFlowResolver
{
    /// <summary>The flow of <paramref name="contentType"/>; throws when the type is undefined or not exactly one flow serves it.</summary>
    public static IStageContentFlow Resolve(BattleContentType contentType, IEnumerable<IStageContentFlow?>? flows)
    {
        if (!Enum.IsDefined(contentType))
        {
            throw new NotSupportedException($"Unsupported BattleContentType: {(int)contentType}");
        }

        IStageContentFlow? found = null;
        foreach (var flow in flows ?? Array.Empty<IStageContentFlow?>())
        {
            if (flow == null || flow.ContentType != contentType)
            {
                continue;
            }

            if (found != null)
            {
                throw new InvalidOperationException($"Multiple Stage Content Flows are configured for {contentType}.");
            }

            found = flow;
        }

        return found ?? throw new InvalidOperationException($"Stage Content Flow is not configured for {contentType}.");
    }
}
