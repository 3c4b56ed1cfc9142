/*
 * Holds one price and an optional caption, and draws them onto a button together with whether that
 * price can be paid. The ShowUI overloads store mPriceData and mBtnText before calling the
 * parameterless ShowUI, because _DrawContents reads its input from those fields.
 * ResourceService.Check decides on each draw whether the button is interactable.
 */
using tovask.Engine.Scene;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>A button with a price label, a free mark and a caption; it can be pressed only when the player can pay.
/// Main thread.</summary>
public class PriceBtn : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GameObject? freeObj;
    public PriceLabel? priceLabel;
    public Label? btnText;
    private Button? mBtn;
    private ConsumeData? mPriceData;
    private string mBtnText = string.Empty;
#pragma warning restore IDE1006

    public bool isEnabled => Btn?.Interactable ?? false;

    private Button? Btn => mBtn ??= GetComponent<Button>();

    public void ShowUI(ConsumeData? consumeData)
    {
        mPriceData = consumeData;
        // An empty caption makes _DrawContents leave btnText as it stands instead of blanking it.
        mBtnText = string.Empty;
        ShowUI();
    }

    public void ShowUI(int wealthType, long wealth, string btnText) => ShowUI(ConsumeType.Wealth, wealthType, wealth, btnText);

    public void ShowUI(ConsumeType consumeType, int consumeId, long consumeVal, string btnText = "")
    {
        mPriceData ??= new ConsumeData();
        mPriceData.SetData(consumeType, consumeId, consumeVal, false);
        mBtnText = btnText ?? string.Empty;
        ShowUI();
    }

    protected override void _DrawContents()
    {
        if (mPriceData is not { } price)
        {
            return;
        }

        base._DrawContents();
        // With a free mark, a free price shows the mark and hides the label, any other price the
        // reverse; without one, the label draws free prices too.
        if (freeObj != null)
        {
            var free = price.IsFree;
            freeObj.SetActive(free);
            priceLabel?.GameObject.SetActive(!free);
            if (!free)
            {
                priceLabel?.ShowUI(price);
            }
        }
        else
        {
            priceLabel?.ShowUI(price);
        }

        if (btnText != null && mBtnText.Length > 0)
        {
            btnText.Text = mBtnText;
        }

        if (Btn != null)
        {
            Btn.Interactable = ResourceService.Check(price);
        }
    }
}
