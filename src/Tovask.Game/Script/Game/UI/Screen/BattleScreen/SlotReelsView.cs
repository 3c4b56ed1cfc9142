using System.Numerics;
using tovask.Engine;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The slot machine as the player sees it: one cell per reel showing the reel's symbol, a strip of the deck's symbols
/// running through the cell while the reel spins, a bounce when it stops, the burst light across the cells a burst
/// joins (gold for a burst, red-gold and brighter for a full burst, the trigger cell pulsing), and a dimmed cell for a
/// reel that is off or locked; below them the fire button, which stops the spinning reels when the machine takes
/// input. Follows the scene's slot machine every frame without allocating while nothing changes. Main thread; lives
/// with the battle screen.
/// </summary>
public sealed class SlotReelsView : Behaviour
{
    /// <summary>Canvas units the strip moves per second while a reel spins.</summary>
    public const float SpinSpeed = 2600f;

    /// <summary>The sprite shown for a symbol whose icon name cannot be used.</summary>
    public const string PlaceholderIcon = "gear";

    private static readonly Color BurstLight = Color.FromHex("#FFB648");
    private static readonly Color FullBurstLight = Color.FromHex("#FF6A3D");

    private readonly List<string> _stripIcons = new();
    private readonly List<SymbolInfo> _deckSymbols = new();
    private SlotMachineController? _machine;
    private int _spinId = -1;

    public List<ReelCell> Cells { get; } = new();

    public Button? FireButton { get; set; }

    /// <summary>The tutorial's target on the fire button: ready exactly while the button takes a press.</summary>
    public tovask.Tutorial.TutorialFocusTarget? FireFocus { get; set; }

    public Label? FireLabel { get; set; }

    public Image? FireGlow { get; set; }

    /// <summary>The slot machine followed, or none before a battle is bound.</summary>
    public SlotMachineController? Machine => _machine;

    private bool _fireReady;
    private bool _fireDrawn;

    public void Bind()
    {
        _machine = SlotMachineController.HasInstance ? SlotMachineController.Instance : null;
        for (var i = 0; i < Cells.Count; i++)
        {
            Cells[i].Reset();
        }

        _fireDrawn = false;
    }

    /// <summary>The fire button: presses the machine's fire button (stopping the reels) when it takes input.</summary>
    public void OnClickFire()
    {
        if (_machine == null || ((Component)_machine).IsDestroyed)
        {
            return;
        }

        if (!_machine.TryPressFireButton())
        {
            Audio.AudioEvents.PlaySfx.Trigger(SoundType.warningMessage);
        }
    }

    protected override void Update()
    {
        var machine = _machine;
        if (machine == null || ((Component)machine).IsDestroyed)
        {
            return;
        }

        if (machine.CurrentSpinId != _spinId)
        {
            _spinId = machine.CurrentSpinId;
            CollectStripIcons(machine);
        }

        var reels = machine.reels;
        var dt = GameTime.DeltaTime;
        for (var i = 0; i < Cells.Count; i++)
        {
            var cell = Cells[i];
            cell.Root?.SetActive(i < reels.Count);
            if (i < reels.Count)
            {
                cell.Follow(reels[i], _stripIcons, i, dt);
            }
        }

        DrawFire(machine.FireButtonInteractable);
    }

    private void DrawFire(bool ready)
    {
        FireFocus?.SetReady(ready);
        if (_fireDrawn && ready == _fireReady)
        {
            if (ready && FireGlow != null)
            {
                FireGlow.Alpha = 0.45f + 0.35f * MathF.Sin(GameTime.UnscaledTime * 6f);
            }

            return;
        }

        _fireDrawn = true;
        _fireReady = ready;
        if (FireButton != null)
        {
            FireButton.Interactable = ready;
        }

        if (FireLabel?.GetComponent<LookupText>() is { } caption)
        {
            caption.Set("ui", ready ? "BattleScreen_Stop" : "BattleScreen_Spin", string.Empty);
        }

        FireGlow?.GameObject.SetActive(ready);
    }

    /// <summary>The icons of the deck's symbols, which the spinning strips run through.</summary>
    private void CollectStripIcons(SlotMachineController machine)
    {
        _stripIcons.Clear();
        var deck = machine.currentBattle?.PlayerInventory.Deck;
        if (deck != null)
        {
            // Into a kept list: the deck's own list of them is made anew per call, and every spin asks.
            deck.FillSymbolsByWeight(_deckSymbols);
            foreach (var symbol in _deckSymbols)
            {
                _stripIcons.Add(SafeIcon(symbol.symbloItem?.icon));
            }

            _deckSymbols.Clear();
        }

        if (_stripIcons.Count == 0)
        {
            _stripIcons.Add(PlaceholderIcon);
        }
    }

    /// <summary>A table's icon name when it is a plain sprite name, else the placeholder.</summary>
    public static string SafeIcon(string? icon) => AssetKeyGuard.IsPlainKey(icon) ? icon! : PlaceholderIcon;

    /// <summary>One reel's cell: its frame, the masked strip of three symbol images, the burst light and the dim cover.</summary>
    public sealed class ReelCell
    {
        private const float Slot = 1f;

        private int _symbolId = int.MinValue;
        private bool _spinning;
        private bool _dimmed;
        private int _light = -1;
        private float _offset;
        private int _stripIndex;
        private Tween? _bounce;

        // The landing bounce, kept and played again at each stop.
        private Tweener<float> _keptBounce;
        private RectTransform? _bouncingStrip;

        // The burst light's fade-in, kept and played again at each lighting.
        private Tweener<float> _keptLight;
        private Image? _lit;

        /// <summary>Makes the kept tweens with the cell: a reel whose spins each start and stop within one long frame
        /// lands unseen, so its first landing shown (and its first lighting) may come late in a battle.</summary>
        public ReelCell()
        {
            _keptBounce = Tweens.KeptFloat(y => _bouncingStrip!.AnchoredPosition = new Vector2(0, y));
            _keptLight = Tweens.KeptFloat(a => _lit!.Alpha = a);
        }

        public GameObject? Root { get; set; }

        public RectTransform? Strip { get; set; }

        /// <summary>The strip's images, top to bottom; the middle one is the shown symbol when still.</summary>
        public Image[] Icons { get; set; } = Array.Empty<Image>();

        public Image? Light { get; set; }

        public Image? Trigger { get; set; }

        public GameObject? Dim { get; set; }

        /// <summary>The height of one symbol on the strip.</summary>
        public float Pitch { get; set; } = 170f;

        public void Reset()
        {
            _symbolId = int.MinValue;
            _light = -1;
            _spinning = false;
            _offset = 0f;
        }

        public void Follow(SlotReel reel, List<string> stripIcons, int index, float dt)
        {
            var spinning = reel.IsSpinCycleActive && !reel.IsLocked;
            if (spinning)
            {
                Spin(stripIcons, index, dt);
            }
            else if (_spinning || _symbolId != reel.slotCell.CurrentSymbolId)
            {
                ShowStill(reel, stopped: _spinning);
            }

            _spinning = spinning;
            var dimmed = !reel.IsActive || reel.IsLocked;
            if (dimmed != _dimmed || Dim != null && Dim.ActiveSelf != dimmed)
            {
                _dimmed = dimmed;
                Dim?.SetActive(dimmed);
            }

            DrawLight(reel);
        }

        private void Spin(List<string> stripIcons, int index, float dt)
        {
            if (!_spinning)
            {
                _bounce?.Kill();
                _stripIndex = index;
                SetStripIcons(stripIcons);
                for (var k = 0; k < Icons.Length; k++)
                {
                    Icons[k].GameObject.SetActive(true);
                }
            }

            _offset += SpinSpeed * dt;
            while (_offset >= Pitch * Slot)
            {
                _offset -= Pitch;
                _stripIndex++;
                SetStripIcons(stripIcons);
            }

            if (Strip != null)
            {
                Strip.AnchoredPosition = new Vector2(0, -_offset);
            }
        }

        private void SetStripIcons(List<string> icons)
        {
            for (var k = 0; k < Icons.Length; k++)
            {
                var name = icons[(_stripIndex + k) % icons.Count];
                if (Icons[k].SpriteName != name)
                {
                    Icons[k].SetSprite(name);
                }
            }
        }

        private void ShowStill(SlotReel reel, bool stopped)
        {
            var symbol = reel.slotCell.CurrentSymbol;
            _symbolId = reel.slotCell.CurrentSymbolId;
            var icon = symbol == null ? PlaceholderIcon : SafeIcon(symbol.symbloItem?.icon);
            if (Icons.Length > 0)
            {
                var middle = Icons.Length / 2;
                if (Icons[middle].SpriteName != icon)
                {
                    Icons[middle].SetSprite(icon);
                }

                for (var k = 0; k < Icons.Length; k++)
                {
                    Icons[k].GameObject.SetActive(k == middle);
                }
            }

            _offset = 0f;
            if (Strip == null)
            {
                return;
            }

            if (!stopped)
            {
                Strip.AnchoredPosition = Vector2.Zero;
                return;
            }

            // The reel lands: the strip overshoots and settles on the symbol.
            _bouncingStrip = Strip;
            _bounce?.Kill();
            _bounce = _keptBounce = Tweens.Replay(_keptBounce, -Pitch * 0.35f, 0f, 0.28f).SetEase(Ease.OutBack);
        }

        private void DrawLight(SlotReel reel)
        {
            var cell = reel.slotCell;
            var light = cell.FullBurstBG ? 2 : cell.BurstBG ? 1 : 0;
            var trigger = cell.BurstParticleCritical || cell.FullBurstParticleCritical;
            if (light != _light)
            {
                _light = light;
                if (Light != null)
                {
                    Light.GameObject.SetActive(light > 0);
                    Light.Color = light == 2 ? FullBurstLight : BurstLight;
                    if (light > 0)
                    {
                        _lit = Light;
                        _keptLight = Tweens.Replay(_keptLight, 0f, 1f, 0.25f).SetEase(Ease.OutCubic);
                    }
                }
            }

            if (Trigger != null)
            {
                if (Trigger.GameObject.ActiveSelf != trigger)
                {
                    Trigger.GameObject.SetActive(trigger);
                }

                if (trigger)
                {
                    Trigger.Alpha = 0.55f + 0.45f * MathF.Sin(GameTime.UnscaledTime * 9f);
                }
            }
        }
    }
}
