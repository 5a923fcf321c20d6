/*
 * Checks the promotion panel against the packed resources: that its pictures are found, and that
 * the snapshot reports its state. Both tests load an empty scene and make a panel without starting
 * a feed request, so the second one sees a panel that exists but is not yet shown.
 */
using System.Text.Json.Nodes;
using LanternPairs.Ads;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Ui;
using LanternPairs.Tests.Resources;

namespace LanternPairs.Tests.Ads;

/// <summary>The panel template over the real packed resources, and what the automation snapshot tells of it.</summary>
public sealed class PromoPanelTests
{
    [Fact]
    public void Every_picture_the_template_names_is_packed()
    {
        var host = new HeadlessHost(ResourceFiles.Root);
        host.Engine.RegisterScene("Plain", _ => { });
        host.Engine.LoadSceneNow("Plain");
        var root = PromoPanel.Build(host.Engine);
        var promo = root.GetComponentInChildren<CrossPromo>()!;
        // Only a missing sprite comes back as null for the asserts; a missing element or Image
        // component fails here with a null reference.
        Sprite? Art(string name) => promo.content!.FindDescendant(name)!.GetComponent<Image>()!.Sprite;

        Assert.NotNull(promo.androidStoreSprite);
        Assert.NotNull(Art("Card"));
        Assert.NotNull(Art("PromoDownload"));
        Assert.NotNull(Art("PromoClose"));
        Assert.NotNull(Art("PromoCloseIcon"));
        // The badge and the plain control share their shape, so neither is squashed on the control.
        var badge = promo.androidStoreSprite!.Source;
        var control = promo.content!.FindDescendant("PromoDownload")!.Rect!.Size;
        // Both ratios are rounded to two decimals, so 2.584 and 2.581 would count as equal. The
        // cast to float avoids an integer division of the badge's pixel sizes.
        Assert.Equal(control.X / control.Y, (float)badge.Width / badge.Height, 2);
    }

    [Fact]
    public void The_snapshot_tells_whether_the_panel_is_up_and_what_it_shows()
    {
        var host = new HeadlessHost(ResourceFiles.Root);
        var engine = host.Engine;
        engine.RegisterScene("Plain", _ => { });
        engine.LoadSceneNow("Plain");
        var none = new JsonObject();
        PromoPanel.Describe(engine, none);
        // Reading an absent key of a JsonObject gives null, so this passes when Describe adds no
        // entry at all.
        Assert.Null(none["promo"]);
        Assert.Null(none["houseAd"]);

        var promo = PromoPanel.Register(engine.Resources).Instantiate(engine, default).GetComponentInChildren<CrossPromo>()!;
        promo.content!.FindDescendant("PromoTitle")!.GetComponent<TextLabel>()!.Text = "Koi Garden";
        // Width and height differ so that a snapshot which swapped them would fail below. The
        // promotion image is left unset, which is why its entry must be null.
        promo.content.FindDescendant("PromoIcon")!.GetComponent<Image>()!.Sprite = new Sprite("PromoIcon", new Texture(256, 128));
        var loading = new JsonObject();
        PromoPanel.Describe(engine, loading);
        Assert.Equal(false, (bool?)loading["promo"]!["shown"]);
        Assert.Equal("Koi Garden", (string?)loading["promo"]!["title"]);
        Assert.Equal(256, (int?)loading["promo"]!["icon"]!["w"]);
        Assert.Equal(128, (int?)loading["promo"]!["icon"]!["h"]);
        Assert.Null(loading["promo"]!["image"]);
    }
}
