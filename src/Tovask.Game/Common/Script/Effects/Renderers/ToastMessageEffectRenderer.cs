using System.Globalization;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask.Effect;

/// <summary>
/// The renderer of toast templates: plays one state of the toast's state machine and completes when it has run to its
/// end (a looping state completes at once, with a warning), at the latest after 5 s. Callers fill the toast's icon,
/// message, character image and skill name after playing it. Main thread.
/// </summary>
#pragma warning disable IDE1006 // Template settings keep their authored names.
public sealed class ToastMessageEffectRenderer : Behaviour, IEffectRenderer
{
    public AddressableImage? iconSprite;
    public Label? messageText;
    public AddressableImage? characterTexture;
    public Label? skillNameText;
#pragma warning restore IDE1006

    private const float Timeout = 5f;

    private readonly CompletionWait _wait = new();
    private Animator? _animator;
    private string _playStateName = string.Empty;
    private bool _useUnscaledTime;

    public GameObject Root => GameObject;

    /// <summary>The state machine and the state a play runs, as the template sets them.</summary>
    public void SetTemplate(Animator? animator, string playStateName)
    {
        _animator = animator;
        _playStateName = playStateName ?? string.Empty;
    }

    public void SetData(string icon, string message)
    {
        if (iconSprite != null && !string.IsNullOrEmpty(icon))
        {
            iconSprite.SetSprite(icon);
        }

        if (messageText != null)
        {
            messageText.Text = message ?? string.Empty;
        }
    }

    public void SetCharacterData(string characterTextureKey, string? skillName)
    {
        characterTexture?.SetSprite(characterTextureKey);
        if (skillNameText != null)
        {
            skillNameText.Text = skillName ?? string.Empty;
        }
    }

    /// <summary>A whole value as an integer ("2"), else up to two decimals ("2.25", "1.5", "1.33"), with a point in
    /// every language: the multiplier of the battle screen's burst toast.</summary>
    public static string FormatMultiplierValue(decimal value) =>
        value == decimal.Truncate(value)
            ? ((int)value).ToString(CultureInfo.InvariantCulture)
            : value.ToString("0.##", CultureInfo.InvariantCulture);

    public void SetSorting(string layer, int order)
    {
        // Toasts sort by their place in the interface.
    }

    public void SetSkin(int skinIndex)
    {
        // Toasts have no skins.
    }

    public void SetPaused(bool paused)
    {
        if (_animator != null)
        {
            _animator.Speed = paused ? 0f : 1f;
        }
    }

    public void SetUnscaledTime(bool unscaled)
    {
        _useUnscaledTime = unscaled;
        if (_animator != null)
        {
            _animator.UpdateMode = unscaled ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal;
        }
    }

    public void Play(int animationIndex, bool loop, Action? onComplete)
    {
        _wait.Stop();
        if (_animator != null && !string.IsNullOrEmpty(_playStateName))
        {
            _animator.Enabled = true;
            _animator.Speed = 1f;
            _animator.Play(_playStateName, 0, 0f);
            _animator.Update(0f);
            if (!loop)
            {
                _wait.Start(onComplete);
            }

            return;
        }

        if (_animator != null)
        {
            Log.Warn("[ToastMessageEffectRenderer] Play State Name이 비어 있습니다. Animator State 이름을 지정해야 합니다.");
        }

        onComplete?.Invoke();
    }

    public void StopAndClear() => _wait.Stop();

    protected override void Update()
    {
        if (!_wait.IsRunning || _wait.SkipFirstFrame())
        {
            return;
        }

        if (_animator == null || _animator.IsDestroyed)
        {
            _wait.Complete();
            return;
        }

        var info = _animator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName(_playStateName) && !_animator.IsInTransition(0))
        {
            if (info.Loop)
            {
                Log.Warn("[ToastMessageEffectRenderer] " + _playStateName + " Animator State가 Loop입니다. 비루프 State로 설정해야 자동 회수됩니다.");
                _wait.Complete();
                return;
            }

            if (info.NormalizedTime >= 1f)
            {
                _wait.Complete();
                return;
            }
        }

        _wait.Elapsed += CompletionWait.FrameTime(_useUnscaledTime);
        if (_wait.Elapsed >= Timeout)
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "[{0}] Animator 완료 대기 타임아웃. state={1}, playStateName={2}",
                "ToastMessageEffectRenderer", info.FullPathHash, _playStateName));
            _wait.Complete();
        }
    }
}
