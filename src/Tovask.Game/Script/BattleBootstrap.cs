using System.Globalization;
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Starts the battle scene: initialises the stage from the run that the account's stage record holds. The stage start
/// itself is left to the scene's initialiser. Scene component of the battle scene; main thread.
/// </summary>
public class BattleBootstrap : Behaviour
{
    private CancellationTokenSource? _destroyCts;

    /// <summary>Initialises the stage from the stage record's run, with the battle's services (the scene's by default).</summary>
    public async Task BattleStartAsync(IBattleContext? context = null)
    {
        Log.Warn(string.Format(CultureInfo.InvariantCulture, "[BattleBootstrap] BattleStartAsync called. this={0}, frame={1}", GetHashCode(), GameTime.FrameCount));
        var run = GameContext.Repository?.stageInfo?.BattleInfo;
        _destroyCts ??= new CancellationTokenSource();
        var stage = StageManager.Instance;
        if (stage != null)
        {
            await stage.InitStage(run, _destroyCts.Token, context);
        }
    }

    protected override void OnDestroy()
    {
        _destroyCts?.Cancel();
        _destroyCts?.Dispose();
        _destroyCts = null;
        base.OnDestroy();
    }
}
