using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>The gold bonus: claim 1000 at once, or with the toggle on watch a video for 3000.</summary>
public class UIVideo : Component
{
    public UiToggle? togglel;
    public UiButton? button;

    bool listening;

    protected override void OnStart()
    {
        if (listening || button == null) return;
        listening = true;
        button.OnClick.AddListener(Claim);
    }

    public void Claim()
    {
        if (togglel != null && togglel.IsOn)
        {
            AdManager.instance?.VideoToggle();
            return;
        }
        StaticData.AddGold(AdManager.GoldVideoReward);
        StaticData.Save();
        AdManager.RefreshGold();
        Object.SetActive(false);
    }
}

/// <summary>A gold display on a button that does nothing of its own.</summary>
public class EarnButton : Component
{
    public UiText? moneyText;
    public UiButton? earnButton;

    protected override void OnEnable()
    {
        if (earnButton != null)
        {
            earnButton.OnClick.RemoveAllListeners();
            earnButton.OnClick.AddListener(() => { });
        }
        if (moneyText != null) moneyText.Text = StaticData.GoldCurrent.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Keeps a gold-video button shown only while the host can serve the video and it still pays.</summary>
public class GoldVideoButton : Component
{
    public UiButton? button;

    protected override void OnStart() => button?.OnClick.AddListener(() => AdManager.instance?.PlayVideoAD("0"));

    protected override void OnUpdate()
    {
        if (button == null) return;
        bool show = AdManager.GoldVideoOffered;
        if (button.Object.ActiveSelf != show) button.Object.SetActive(show);
    }
}
