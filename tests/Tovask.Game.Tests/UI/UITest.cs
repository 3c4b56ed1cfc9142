using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Hosting;
using tovask.Engine.Input;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.UI;

/// <summary>
/// A headless host on a driven clock of 0.05 s frames with the interface root built from its template, test screens
/// (<see cref="TestScreen"/>) and a plain popup (<see cref="UIPopupTypes.InfoPopup"/>) registered under their keys,
/// and every log line captured. Work that awaits runs through <see cref="Await{T}"/> in the host's frames.
/// </summary>
public abstract class UITest : MainLoopTest
{
    public const double Frame = 0.05;

    protected UITest()
        : base(Frame)
    {
        _ = AddressablesManager.Instance;
        UITemplates.Register();
        foreach (var type in new[] { UIScreenTypes.LobbyScreen, UIScreenTypes.GearScreen, UIScreenTypes.ShopScreen, UIScreenTypes.LabScreen })
        {
            AssetSystem.RegisterTemplate(UIAssetKeys.Screen(type), () =>
            {
                Builds[type] = Builds.GetValueOrDefault(type) + 1;
                var o = new GameObject(type.ToString());
                o.AddComponent<TestScreen>();
                return o;
            });
        }

        AssetSystem.RegisterTemplate(UIAssetKeys.Popup(UIPopupTypes.InfoPopup), () =>
        {
            var o = new GameObject("InfoPopup");
            o.AddComponent<UIPopup>();
            return o;
        });
        Ui = Await(() => UIAssetInstances.InstantiateAsync(UIAssetKeys.UIManager, null)).GetComponent<UIManager>()!;

        // The stand-in shop screen shows no products: its gate (which needs a product container) stays out here.
        Ui.preTransitionService.handlers.RemoveAll(h => h is ShopPreTransitionHandler);
    }

    protected UIManager Ui { get; }

    protected UIScreenManager Screens => Ui.screenManager;

    protected UIPopupManager Popups => Ui.popupManager;

    protected Dictionary<UIScreenTypes, int> Builds { get; } = new();

    protected void StepSeconds(double seconds) => Host.Step((int)Math.Ceiling(seconds / Frame));

    /// <summary>Presses the back key for one frame.</summary>
    protected void PressBack()
    {
        Host.Input.TapKey(Key.Escape);
        Step();
    }

    /// <summary>Steps until the interface is idle: no transition, no blocker key, no popup request waiting and no
    /// popup animating.</summary>
    protected void Settle()
    {
        Step();
        Assert.True(Host.StepUntil(() => !Ui.IsFading && !Ui.blockerCounter.IsEnable() && !Popups.HasPendingRequests
            && Popups.ActivePopups.All(p => !p.IsTransitioning), 400));
    }

    /// <summary>Where the middle of an object's rectangle is on the screen.</summary>
    protected static System.Numerics.Vector2 Screen(GameObject o) => tovask.Engine.UI.CanvasSpace.ToScreen(o.GetComponent<tovask.Engine.UI.RectTransform>()!.WorldRect.Center);

    /// <summary>Taps an object as a player does: the pointer onto it, pressed, released.</summary>
    protected void Click(GameObject target)
    {
        Host.Input.MovePointer(Screen(target));
        Step();
        Host.Input.PressPointer();
        Step();
        Host.Input.ReleasePointer();
        Step(2);
    }

    /// <summary>The value of a task that has completed.</summary>
    protected T R<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "The task has not completed.");
        return Await(() => task);
    }

    /// <summary>A screen that counts its draws and answers the back key as told.</summary>
    public sealed class TestScreen : UIScreen
    {
        public int Draws { get; private set; }

        public bool AllowBack { get; set; } = true;

        /// <summary>Whether a deferred redraw is pending.</summary>
        public bool RedrawPending => mDirtyTask != null;

        protected override void _DrawContents() => Draws++;

        public override Task<bool> OnBackRequestAsync() => Task.FromResult(AllowBack);
    }

    public sealed record ScreenData(string Name) : IScreenData;

    public sealed record PopupData(int Id) : IPopupData;

    /// <summary>A pre-transition handler for one screen type with a scripted answer.</summary>
    public sealed class ScriptedHandler(UIScreenTypes claims, Func<Task<UIPreTransitionResult?>> answer) : IUIPreTransitionHandler
    {
        public int Calls { get; private set; }

        public bool CanHandle(UIPreTransitionRequest request) => request.targetType == UIPreTransitionTargetType.Screen && request.screenType == claims;

        public Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request)
        {
            Calls++;
            return answer();
        }
    }
}
