using System.Globalization;
using Tallgrass.Engine;
using Tallgrass.Engine.Ui;

namespace Tallgrass.Game;

/// <summary>The gold bonus: claim 1000 at once, or with the toggle on watch a video for 3000.</summary>
public class UIVideo : Component
{
    public UiToggle? togglel;
    public UiButton? button;

    /// <summary>Set once the bonus is paid, either way: it is offered once a run.</summary>
    public static bool Claimed { get => GameSession.Current.Host.VideoClaimed; set => GameSession.Current.Host.VideoClaimed = value; }

    /// <summary>
    /// Offered only where the host serves videos: without one the panel would be free gold every visit, or a toggle
    /// that does nothing. Once paid it stays away until the game starts again.
    /// </summary>
    public static bool Offered => !Claimed && AndroidTool.single.Offers(AndroidTool.VideoPrefix + "Toggle");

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
        Claimed = true;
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

/// <summary>Shows its target only while a rule holds (a host offer, a reward still to be had), checked each frame.</summary>
public sealed class ShownWhile : Component
{
    public SceneObject? target;
    public Func<bool>? rule;

    protected override void OnUpdate()
    {
        if (target == null || rule == null || target.IsDestroyed) return;
        bool show = rule();
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}
