using HL.Utils;
using Tallgrass.Game;
using Tallgrass.World.Content;
using static Tallgrass.World.Screens.UiKit;

namespace Tallgrass.World.Screens;

/// <summary>The menu's store links and the promotion banner, set from content/links.json (all off by default).</summary>
public static class StoreLinksScreen
{
    public sealed record Parts(CrossPromoBanner Banner, SceneObject BannerCanvas, URLButton Links, UiButton Rate, UiButton More);

    public static Parts Build(Scene scene, SceneObject menu, LinksFile? links = null)
    {
        links ??= LinksTable.Table;
        Apply(links);

        var manager = new SceneObject("URLsManager", scene).AddComponent<URLsManager>();
        manager.gameURL = links.GameURL;
        manager.freeGamesURL = links.FreeGamesURL;

        // Bottom right beside the grid, matching the host's pages on the left.
        var side = HostOffersScreen.SideColumn(menu, "Store links", left: false,
            new RowButton("Rate", Texts.T("menu.rate"), ScreenParts.PlainColor), new RowButton("More", Texts.T("menu.ourGames"), ScreenParts.PlainColor));
        var (rate, more) = (side["Rate"], side["More"]);
        var holder = side.Object;
        var url = holder.AddComponent<URLButton>();
        url.companyName = "Tallgrass";
        rate.OnClick.AddListener(url.RateUs);
        more.OnClick.AddListener(url.FreeGamesBtn);
        // Store pages are "market://" addresses: without a web page for them the buttons would do nothing.
        holder.SetActive(links.MarketWebTemplate.Length > 0);

        var bannerCanvas = new SceneObject("Banner canvas", scene);
        bannerCanvas.AddComponent<Canvas>().SortOrder = 50;
        bannerCanvas.GetComponent<UiRect>()!.Stretch();
        var frame = Widget("Banner", bannerCanvas, new Vector2(1f, 1f), new Vector2(180f, 90f), new Vector2(-20f, -96f), new Vector2(1f, 1f));
        Panel(frame, new Color(0.96f, 0.78f, 0.25f, 0.8f), 10f);
        var picture = Widget("Picture", frame, Vector2.Zero, Vector2.Zero);
        picture.GetComponent<UiRect>()!.Stretch(4f, 4f, 4f, 4f);
        var img = picture.AddComponent<UiImage>();
        img.Color = Color.White;
        var tap = frame.AddComponent<UiButton>();
        tap.ShowKeyHint = false;
        bannerCanvas.SetActive(false);

        var banner = new SceneObject("CrossPromoBanner", scene).AddComponent<CrossPromoBanner>();
        banner.bannerServerURL = links.BannerServerURL;
        banner.appIdentifier = links.AppIdentifier;
        banner.uiBannerImg = img;
        banner.canvasBanner = bannerCanvas;
        tap.OnClick.AddListener(banner.BtnBanner);
        return new Parts(banner, bannerCanvas, url, rate, more);
    }

    /// <summary>The clock in a card's top-right corner: network time when a server is set, else the device's.</summary>
    public static UTimeText AboutCorner(SceneObject card)
    {
        Apply(LinksTable.Table);
        var o = Widget("About time", card, new Vector2(1f, 1f), new Vector2(420f, 56f), new Vector2(-24f, -14f), new Vector2(1f, 1f));
        var text = Text(o, "", 16f, ScreenParts.Muted);
        text.Alignment = UiAlignment.UpperRight;
        var clock = o.AddComponent<UTimeText>();
        clock.TimeText = text;
        bool network = NetworkTime.Server.Length > 0;
        clock.currentType = network ? UTimeText.TypeTime.all : UTimeText.TypeTime.local;
        clock.Run = RunType.Periodically;
        clock.RunFrequency = network ? 60f : 1f;
        return clock;
    }

    /// <summary>The process-wide parts of the links: the opener's web page and the game's identifier.</summary>
    public static void Apply(LinksFile links)
    {
        UrlOpener.MarketWebTemplate = links.MarketWebTemplate;
        URLButton.AppIdentifier = links.AppIdentifier;
        NetworkTime.Server = links.TimeServer;
        NetworkTime.ConnectionCheck = links.ConnectionCheck;
        NetworkTime.Timeout = TimeSpan.FromSeconds(links.TimeoutSeconds);
    }
}
