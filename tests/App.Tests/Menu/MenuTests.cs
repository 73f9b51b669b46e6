using Engine;
using Engine.UI;

namespace App.Tests.Menu;

/// <summary>The menu and its panels: live volumes undone by back, the language saved and announced at once, the pages and the mail link.</summary>
public sealed class MenuTests : IDisposable
{
    private readonly PlayersWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_slider_is_heard_at_once_and_back_puts_the_stored_volume_back()
    {
        m_World.User.SaveOption(0.8f, 0.6f);
        var option = OpenOption();
        Assert.Equal(0.8f, option.BgmSlider!.Value, 3);
        Assert.Equal(0.6f, option.SeSlider!.Value, 3);

        option.BgmSlider.Value = 0f;
        option.SeSlider.Value = 0.1f;
        m_World.Host.Step();
        Assert.Equal(0f, m_World.Volume(Tessel.Audio.SoundManager.BgmParam), 3);
        Assert.Equal(0.1f, m_World.Volume(Tessel.Audio.SoundManager.SeParam), 2);

        m_World.Press(option.BackButton!);
        m_World.Host.Step();

        Assert.Equal(0.8f, m_World.Volume(Tessel.Audio.SoundManager.BgmParam), 2);
        Assert.Equal(0.6f, m_World.Volume(Tessel.Audio.SoundManager.SeParam), 2);
        Assert.Equal(0.8f, m_World.User.BgmVolume, 3);
        Assert.Equal(1, m_World.Stack.Count);
        Assert.NotNull(m_World.Top<UIMenu>());
    }

    [Fact]
    public void Save_stores_both_sliders_and_closes()
    {
        var option = OpenOption();
        option.BgmSlider!.Value = 0.25f;
        option.SeSlider!.Value = 0.75f;

        m_World.Press(option.SaveButton!);

        Assert.Equal(0.25f, m_World.User.BgmVolume, 3);
        Assert.Equal(0.75f, m_World.User.SeVolume, 3);
        Assert.Contains("0.25", File.ReadAllText(Path.Combine(m_World.Data.DataDir, m_World.Data.UserFile)), StringComparison.Ordinal);
        Assert.Equal(1, m_World.Stack.Count);
        Assert.NotNull(m_World.Top<UIMenu>());
    }

    [Fact]
    public void Choosing_German_saves_it_gives_only_its_item_the_selected_look_and_every_following_label_reads_again()
    {
        var label = FollowingLabel("OUTGAME_MENU_TITLE");
        var changed = 0;
        m_World.EventCall.Subscribe(UIMenuLanguage.Event.Changed, () => changed++);
        m_World.Open<UIMenu>(UIMenu.AssetPath, new UIMenu.Param());
        m_World.Press(m_World.Top<UIMenu>().LanguageButton!);
        var panel = m_World.Top<UIMenuLanguage>();
        var items = panel.GetComponentsInChildren<UIMenuLanguageItem>(true);
        Assert.Equal(5, items.Length);
        Assert.Equal([LanguageType.English], items.Where(i => i.IsSelectedLook).Select(i => i.Language));

        m_World.Press(items.Single(i => i.Language == LanguageType.German).SelectButton!);

        Assert.Equal(LanguageType.German, m_World.User.Language);
        Assert.Contains("\"m_Language\":4", File.ReadAllText(Path.Combine(m_World.Data.DataDir, m_World.Data.UserFile)).Replace(" ", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Equal(1, changed);
        Assert.Equal([LanguageType.German], items.Where(i => i.IsSelectedLook).Select(i => i.Language));
        Assert.Equal(TextMasterData.Get("OUTGAME_MENU_TITLE", LanguageType.German), label.Value);
        Assert.Same(panel, m_World.Top<UIMenuLanguage>());
    }

    [Theory]
    [InlineData(LanguageType.German, "en")]
    [InlineData(LanguageType.English, "en")]
    [InlineData(LanguageType.Russian, "en")]
    [InlineData(LanguageType.Japanese, "jp")]
    public void The_pages_open_in_Japanese_for_Japanese_players_and_in_English_for_everyone_else(LanguageType language, string code)
    {
        m_World.User.SaveLanguage(language);
        var menu = m_World.Open<UIMenu>(UIMenu.AssetPath, new UIMenu.Param());

        m_World.Press(menu.PrivacyPolicyButton!);
        m_World.Press(menu.RecommendedGameButton!);
        m_World.Press(menu.ReviewButton!);

        Assert.Equal(
            [MenuUtility.SiteUrl + "/" + code + "/plinkora/privacy-policy/", MenuUtility.SiteUrl + "/" + code + "/links/", MenuUtility.StorePageUrl],
            m_World.Urls);
        Assert.StartsWith("https://", MenuUtility.SiteUrl, StringComparison.Ordinal);
        Assert.Empty(GameWorldDialogs());
    }

    private List<UIDialog> GameWorldDialogs() => [.. m_World.System.Stack.GetActive<UIDialog>()];

    [Fact]
    public void A_desktop_player_rates_the_game_on_the_web_page_of_its_store_listing()
    {
        // The shipped settings, not ones an earlier test on this thread read from another content folder.
        MenuUtility.ReloadSettings();
        var menu = m_World.Open<UIMenu>(UIMenu.AssetPath, new UIMenu.Param());

        m_World.Press(menu.ReviewButton!);

        var url = Assert.Single(m_World.Urls);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + ReviewUtility.ApplicationId, url);
        Assert.DoesNotContain("market:", url, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("privacy")]
    [InlineData("links")]
    [InlineData("review")]
    [InlineData("mail")]
    public void An_address_nothing_could_open_is_shown_with_the_address_and_copied_to_the_clipboard(string button)
    {
        m_World.User.SaveLanguage(LanguageType.Russian);
        var tried = new List<string>();
        Platform.SetUrlOpener(url =>
        {
            tried.Add(url);
            return false;
        });
        var menu = m_World.Open<UIMenu>(UIMenu.AssetPath, new UIMenu.Param());

        m_World.Press(button switch
        {
            "privacy" => menu.PrivacyPolicyButton!,
            "links" => menu.RecommendedGameButton!,
            "review" => menu.ReviewButton!,
            _ => menu.ContactButton!,
        });
        m_World.Settle();

        // A mail link is long and of no use pasted; the mail address is what the player can write to.
        var address = button == "mail" ? MenuUtility.SupportMailAddress : Assert.Single(tried);
        var told = Assert.Single(GameWorldDialogs());
        Assert.Equal(TextMasterData.Get("LINK_OPEN_FAILED_TITLE", LanguageType.Russian), told.TitleText!.Value);
        Assert.EndsWith("\n" + address, told.MessageText!.Value, StringComparison.Ordinal);
        Assert.Equal(address, Input.GetClipboardText());
        Assert.Equal(TextMasterData.Get("BUTTON_OK", LanguageType.Russian), told.YesButtonText!.Value);
    }

    [Fact]
    public void The_mail_link_carries_the_subject_and_body_escaped_with_line_breaks_percent_encoded()
    {
        var menu = m_World.Open<UIMenu>(UIMenu.AssetPath, new UIMenu.Param());

        m_World.Press(menu.ContactButton!);

        var url = Assert.Single(m_World.Urls);
        Assert.StartsWith("mailto:" + MenuUtility.SupportMailAddress + "?subject=", url, StringComparison.Ordinal);
        var query = url[(url.IndexOf('?', StringComparison.Ordinal) + 1)..];
        var parts = query.Split('&');
        Assert.Equal(2, parts.Length);
        Assert.Equal("%5BPlinkora%5D%20Support%20request", parts[0]["subject=".Length..]);
        var body = parts[1]["body=".Length..];
        Assert.Contains("%0A", body, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", body, StringComparison.Ordinal);
        Assert.DoesNotContain(" ", body, StringComparison.Ordinal);
        var plain = Uri.UnescapeDataString(body);
        Assert.Contains(Platform.AppVersion, plain, StringComparison.Ordinal);
        Assert.Contains(Platform.DeviceModel, plain, StringComparison.Ordinal);
        Assert.Contains(Platform.SystemLanguage.ToString(), plain, StringComparison.Ordinal);
    }

    [Fact]
    public void A_label_with_an_empty_key_keeps_the_text_it_was_given()
    {
        var label = FollowingLabel(string.Empty, "as drawn");
        Assert.Equal("as drawn", label.Value);

        m_World.User.SaveLanguage(LanguageType.Russian);
        m_World.EventCall.Broadcast(UIMenuLanguage.Event.Changed);

        Assert.Equal("as drawn", label.Value);
    }

    [Fact]
    public void A_label_set_once_does_not_follow_a_later_change()
    {
        var go = GameObject.CreateUI("Once");
        var text = go.AddComponent<Text>();
        go.AddComponent<UIMultilingualSupport>(m => m.Key = "BUTTON_BACK");
        Assert.Equal("Back", text.Value);

        m_World.User.SaveLanguage(LanguageType.German);
        m_World.EventCall.Broadcast(UIMenuLanguage.Event.Changed);

        Assert.Equal("Back", text.Value);
    }

    [Theory]
    [InlineData("{\"SiteUrl\":\"https://a.example/\",\"SupportMailAddress\":\"help@a.example\"}", null, null, "https://a.example", "help@a.example")]
    [InlineData("{\"SiteUrl\":\"https://a.example\",\"SupportMailAddress\":\"help@a.example\"}", "https://b.example", "x@b.example", "https://b.example", "x@b.example")]
    [InlineData("{\"SiteUrl\":\"javascript:alert(1)\",\"SupportMailAddress\":\"a@b.c?cc=evil@d.e\"}", null, null, "https://localhost", "support@localhost")]
    [InlineData("{\"SiteUrl\":\"https://a.example\"}", "ftp://c.example", "no-at-sign", "https://a.example", "support@localhost")]
    [InlineData("not json", null, null, "https://localhost", "support@localhost")]
    [InlineData(null, null, null, "https://localhost", "support@localhost")]
    public void The_web_settings_come_from_the_asset_then_the_environment_and_refuse_what_would_change_the_link(string? json, string? site, string? mail, string wantSite, string wantMail)
    {
        var settings = MenuUtility.Settings.Load(json, name => name switch
        {
            MenuUtility.SiteUrlVariable => site,
            MenuUtility.SupportMailVariable => mail,
            _ => null,
        });

        Assert.Equal(wantSite, settings.SiteUrl);
        Assert.Equal(wantMail, settings.SupportMailAddress);
    }

    private UIMenuOption OpenOption()
    {
        var menu = m_World.Open<UIMenu>(UIMenu.AssetPath, new UIMenu.Param());
        m_World.Press(menu.OptionButton!);
        return m_World.Top<UIMenuOption>();
    }

    private static Text FollowingLabel(string key, string value = "")
    {
        var go = GameObject.CreateUI("Label");
        var text = go.AddComponent<Text>(t => t.Value = value);
        go.AddComponent<UIMultilingualSupport>(m =>
        {
            m.Key = key;
            m.IsRealTimeUpdate = true;
        });
        return text;
    }
}
