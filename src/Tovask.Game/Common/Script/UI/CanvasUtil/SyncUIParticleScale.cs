using System.Numerics;
using tovask.Engine.Async;
using tovask.Engine.Particles;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Keeps an interface particle effect's scale in proportion to its element's size: at <see cref="baseSize"/> the
/// effect has <see cref="baseScale3D"/>; twice as wide draws it twice as wide. A reference size not set by the layout is
/// taken from the first settled layout (the end of the first frame). The engine has no size-change hook, so the size is
/// compared once per frame after the updates. Main thread.
/// </summary>
public sealed class SyncUIParticleScale : Behaviour
{
#pragma warning disable IDE1006 // Field names as the component's documentation names them.
    public Vector2 baseSize;
    public Vector3 baseScale3D = Vector3.One;
    public ParticleSystem? uiParticle;
    public RectTransform? rectTransform;
    public bool isInitialized;
#pragma warning restore IDE1006

    private Vector2 _lastSize;

    protected override void Awake()
    {
        uiParticle ??= GameObject.GetComponent<ParticleSystem>();
        rectTransform ??= GameObject.GetComponent<RectTransform>();
    }

    protected override void Start() => InitializeAfterLayoutAsync().Forget();

    protected override void OnEnable()
    {
        if (isInitialized)
        {
            UpdateScale();
        }
    }

    protected override void LateUpdate()
    {
        if (isInitialized && rectTransform != null && rectTransform.Size != _lastSize)
        {
            UpdateScale();
        }
    }

    public void UpdateScale()
    {
        if (rectTransform == null || uiParticle == null || baseSize.X <= 0f || baseSize.Y <= 0f)
        {
            return;
        }

        var size = rectTransform.Size;
        _lastSize = size;
        var sx = size.X / baseSize.X;
        var sy = size.Y / baseSize.Y;
        uiParticle.Scale3D = new Vector3(baseScale3D.X * sx, baseScale3D.Y * sy, baseScale3D.Z * (sx + sy) / 2f);
    }

    /// <summary>Takes the missing references from its object and the current size and scale as the reference.</summary>
    public void CaptureReference()
    {
        uiParticle ??= GameObject.GetComponent<ParticleSystem>();
        rectTransform ??= GameObject.GetComponent<RectTransform>();
        if (rectTransform != null)
        {
            baseSize = rectTransform.Size;
        }

        if (uiParticle != null)
        {
            baseScale3D = uiParticle.Scale3D;
        }
    }

    private async Task InitializeAfterLayoutAsync()
    {
        await GameTask.EndOfFrame();
        if (IsDestroyed)
        {
            return;
        }

        if (baseSize == Vector2.Zero || baseSize.X <= 0f)
        {
            CaptureReference();
        }

        isInitialized = true;
        UpdateScale();
    }
}
