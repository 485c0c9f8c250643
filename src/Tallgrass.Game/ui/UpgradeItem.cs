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

    public void SetValue(float percentage, int price, int value)
    {
        if (percentage != 1f)
        {
            button?.SetActive(true);
            if (UpgradeText != null) UpgradeText.Text = NumberTexts.Of("+", value);
        }
        else
        {
            button?.SetActive(false);
            if (UpgradeText != null) UpgradeText.Text = "最大值";
        }
        if (price_label != null) price_label.Text = price.ToString(CultureInfo.InvariantCulture);
        // The bar shows how far the stat has come; it is only a picture.
        if (slider != null) slider.SetValueWithoutNotify(percentage * (slider.MaxValue - slider.MinValue) + slider.MinValue);
    }
}
