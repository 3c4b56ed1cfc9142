using tovask.Engine.Async;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>What the battle screen readies at its opening for things first shown later in the battle.</summary>
public partial class BattleScreen
{
    // What the labels of a chapter battle's screen take for their first texts over its stages (measured by playing it).
    private const int LabelTextsAhead = 256;
    private const int LabelLayoutsAhead = 512;

    // A size past which text is drawn from a face's larger atlas (more than half again its own size).
    private const float LargeTextAhead = 2 * Engine.Rendering.Fonts.BaseSize;

    // The rectangles one layout run of the battle sizes with its largest popup open (the stage shop): about 320.
    private const int LayoutRectsAhead = 384;

    // The atlases of the battle's art that its first frames do not draw (the stage clears, shops and card offers). The
    // buffs' stat icons are in the icons sheet the first frames already draw, so the growth screens' large sheet is not
    // needed on the device during a battle.
    private static readonly string[] AtlasesAhead = { "battle" };

    // Whether the first-spin guide has been woken once (see WakeGuide).
    private bool _guideWoken;

    /// <summary>
    /// The first-spin guide is built hidden and shown at a turn's first spin of a chapter-1 battle; a spin that ends
    /// within one long frame shows and hides it before the layout runs, so its first showing in a drawn frame may come
    /// many turns in, and its first enabling and text layout then (136 bytes in the frame). It is shown, its text laid
    /// out, and hidden again once, when the screen first opens.
    /// </summary>
    private void WakeGuide()
    {
        if (_guideWoken || guide == null || guide.ActiveSelf)
        {
            return;
        }

        _guideWoken = true;
        guide.SetActive(true);
        foreach (var label in guide.GetComponentsInChildren<Label>(true))
        {
            label.LayOutAhead();
        }

        guide.SetActive(false);
    }

    /// <summary>Makes at the battle's opening what its later frames would otherwise make in play: room for labels, layout
    /// and graphics, the art, the large text atlas, the popups' copy and the card offer.</summary>
    private void MakeReadyAhead()
    {
        // The panels' numbers, intents and banners keep changing all battle long: their labels' first texts are laid
        // out into what is made here, at the battle's opening, rather than into new ones in play.
        Label.Reserve(LabelTextsAhead, LabelLayoutsAhead);
        // The popups opened over the screen in play (the card offer, the shop) are laid out in room made now.
        LayoutRebuilder.Reserve(LayoutRectsAhead);
        // And their graphics are collected for drawing and for the pointer into room made now.
        if (UIManager.HasInstance && UIManager.Instance!.popupRoot?.GetComponent<Engine.UI.Canvas>() is { } popupCanvas)
        {
            popupCanvas.ReserveGraphics(LayoutRectsAhead);
        }

        // The art first drawn at a stage's clear and in its shop and card offer is uploaded now, not in play (on a device
        // without a window too, whose stand-in texture the first draw would make: the first offer's card art).
        foreach (var name in AtlasesAhead)
        {
            if (ArtLibrary.FindAtlas(name) is { } atlas)
            {
                ArtLibrary.TextureOf(atlas);
            }
        }

        // The stage clear's title, in the bold face, pops in past 1.5 times the face's base size, so it is drawn from the
        // face's larger atlas; that atlas is made now, holding the title's glyphs, rather than in the first clear's frame
        // (about 40 ms and 11 kB there).
        Engine.UI.Text.UiFonts.Width(Engine.UI.Text.TextLookup.Get("ui", "BattleScreen_StageClear", string.Empty), LargeTextAhead, bold: true);

        // The copy a popup over the battle is shown from is made now, not at the first popup in play.
        Engine.UI.CachedFrame.MakeCopyAhead();

        // The perk-card offer is built now and kept closed, so that the first clear opens it again rather than
        // building it in play (in the window, a frame several times as long), its texts laid out.
        if (UIManager.HasInstance && UIManager.Instance!.popupManager is { } popups)
        {
            KeepCardOfferAheadAsync(popups).Forget();
        }
    }

    private static async Task KeepCardOfferAheadAsync(UIPopupManager popups)
    {
        await popups.KeepClosedAheadAsync(UIPopupTypes.BattleCardPopup);
        if (popups.KeptClosed(UIPopupTypes.BattleCardPopup) is BattleCardChoicePopup offer)
        {
            offer.LayOutTextsAhead(TableBootstrap.BattleCard.Rows);
        }
    }
}
