using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>One row of the upgrade screen: the stat's level bar, the next price and what one level adds.</summary>
public sealed class UpgradeItem : Component
{
    public UiSlider? slider;
    public UiText? price_label;
    public SceneObject? button;
    public UiText? UpgradeText;

    /// <summary>The buy button's caption: "Buy", or how much gold is missing.</summary>
    public UiText? buy_label;
    static readonly Color Lit = new(0.92f, 0.92f, 0.92f);

    public void SetValue(float percentage, int price, int value) => SetValue(percentage, price, value, true);

    /// <summary>
    /// With too little gold the button stays pressable (a press says why) but reads how much is missing and wears the
    /// UI kit's disabled look: the disabled tint, a faded caption.
    /// </summary>
    public void SetValue(float percentage, int price, int value, bool affordable)
    {
        if (buy_label != null) buy_label.Text = affordable ? Texts.T("upgrades.buy") : NumberTexts.Of(Texts.T("upgrades.need"), price - StaticData.GoldCurrent);
        if (button?.GetComponent<UiButton>() is { } b)
        {
            b.NormalColor = affordable ? Color.White : b.DisabledColor;
            // Still answers the pointer a little, as it still answers a press.
            b.HighlightedColor = affordable ? Lit : b.DisabledColor with { A = 0.65f };
        }
        if (buy_label != null) buy_label.Color = buy_label.Color with { A = affordable ? 1f : 0.7f };
        if (percentage != 1f)
        {
            button?.SetActive(true);
            if (UpgradeText != null) UpgradeText.Text = NumberTexts.Of("+", value);
        }
        else
        {
            button?.SetActive(false);
            if (UpgradeText != null) UpgradeText.Text = Texts.T("upgrades.max");
        }
        if (price_label != null) price_label.Text = price.ToString(CultureInfo.InvariantCulture);
        // The bar shows how far the stat has come; it is only a picture.
        if (slider != null) slider.SetValueWithoutNotify(percentage * (slider.MaxValue - slider.MinValue) + slider.MinValue);
    }
}
