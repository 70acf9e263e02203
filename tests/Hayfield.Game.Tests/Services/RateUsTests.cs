/*
 * Checks the rating prompt: when it opens, how its stars are coloured, and which store address a
 * submit opens. Prompt builds the screen, the store script and the RateUs component on one object
 * and activates it once they are linked. ExternalLinks.Opener is replaced by a list, so the tests
 * see what would be opened without starting a browser. The address comes from ServiceSettings,
 * which keeps what it has loaded, so a change to the file or the store counts only after Reload.
 */
using Hayfield.Engine.Core;
using Hayfield.Engine.UI;
using Hayfield.Game.Services;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Services;

public sealed class RateUsTests : ServiceTest
{
    private readonly List<string> opened = new();

    public RateUsTests()
    {
        ExternalLinks.Opener = opened.Add;
        ServiceSettings.Reload();
    }

    private (RateUs Rate, RateUs_Store Store, UIScreen Screen) Prompt()
    {
        var o = new SceneObject("Rate");
        o.SetActive(false);
        var content = new SceneObject("Content", o.Transform);
        // The content is inactive from the start, so the prompt is not on screen before a test
        // asks for it.
        content.SetActive(false);
        var screen = o.AddComponent<UIScreen>();
        screen.content = content;
        // No frames are stepped in these tests, so a fade would get no time to run.
        screen.fadeDuration = 0f;
        var store = o.AddComponent<RateUs_Store>();
        var rate = o.AddComponent<RateUs>();
        rate.uiScreen = screen;
        rate.rateUs_Store_script = store;
        for (int i = 0; i < 5; i++) rate.starImages.Add(new SceneObject("Star", o.Transform).AddComponent<UiImage>());
        o.SetActive(true);
        return (rate, store, screen);
    }

    private void StoreUrl(string? url)
    {
        // The settings file of the profile's folder: the test's store is in memory, so point a file store at it.
        var folderStore = new Engine.Persistence.PreferencesStore(Folder, _ => { });
        // This swaps the global store, so the caller has to put Store back and reload the settings
        // when it is done, as the submit test does.
        Engine.Persistence.Prefs.Store = folderStore;
        // Serializing the address escapes its quotes and keeps the file valid JSON for the odd
        // rows too. With null no file is written, while an empty text gives a file with an empty
        // address.
        if (url is not null) File.WriteAllText(Path.Combine(Folder, ServiceSettings.FileName), "{\"store\": {\"url\": " + System.Text.Json.JsonSerializer.Serialize(url) + "}}");
        ServiceSettings.Reload();
    }

    /// <summary>
    /// Beginning with https is not enough: the row with quotes and spaces is refused like the http,
    /// file and javascript ones. The query row shows that ? and &amp; are accepted.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/hayfield", true)]
    [InlineData("https://store.example/app?id=hayfield&lang=en", true)]
    [InlineData("http://store.example/hayfield", false)]
    [InlineData("file:///home/player/.bashrc", false)]
    [InlineData("https://store.example/x'; rm -rf ~; echo '", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void SubmittingOpensOnlyAnHttpsStorePageOtherwiseItThanks(string? url, bool opens)
    {
        StoreUrl(url);
        var (rate, store, screen) = Prompt();
        rate.ShowIfAvailable();
        Assert.True(screen.IsShown);
        rate.RateStar_Click(RateUs.StarBtnEnum.Click, 2); // two stars still rate and open the store
        rate.Btn_Submit();
        // The rating counts as done whether or not a page was opened, so a missing address does
        // not make the prompt come back.
        Assert.True(RateUs.isRateDone);
        Assert.Equal(1, Engine.Persistence.Prefs.GetInt("isRateDone"));
        Assert.False(screen.IsShown);
        // A refused address must not reach the opener at all, so the list has to be empty and
        // LastOpened null.
        Assert.Equal(opens ? [url!] : [], opened);
        Assert.Equal(opens ? url : null, store.LastOpened);
        Engine.Persistence.Prefs.Store = Store;
        ServiceSettings.Reload();
    }

    [Fact]
    public void OnceRatedThePromptOpensOnlyWhenThePlayerAsks()
    {
        Store.SetInt("isRateDone", 1);
        var (rate, _, screen) = Prompt();
        rate.ShowIfAvailable();
        Assert.False(screen.IsShown);
        // Both automatic paths respect the saved flag; only ShowByPlayer goes past it.
        Assert.False(rate.RateUs_Availability(false));
        rate.ShowByPlayer();
        Assert.True(screen.IsShown);
    }

    [Theory]
    [InlineData(RateUs.StarBtnEnum.Click, 3, 3)]
    [InlineData(RateUs.StarBtnEnum.Down, 1, 1)]
    [InlineData(RateUs.StarBtnEnum.Enter, 4, 4)]
    [InlineData(RateUs.StarBtnEnum.Exit, 2, 5)]         // leaving a star only recolours
    [InlineData((RateUs.StarBtnEnum)9, 2, 5)]           // outside the enum: ignored
    public void StarsColourUpToTheChosenOne(RateUs.StarBtnEnum condition, int star, int expected)
    {
        var (rate, _, _) = Prompt();
        // Starting from 5 makes each outcome visible: a click on star 3 has to lower the count to
        // 3, while Exit and the unknown value have to leave it at 5.
        rate.starCount = 5;
        rate.RateStar_Click(condition, star);
        Assert.Equal(expected, rate.starCount);
        // Stars count from 1 and images from 0, so a choice of 3 colours images 0 to 2. In the
        // rows that keep 5, all five images have the selected colour.
        for (int i = 0; i < 5; i++) Assert.Equal(i < expected ? rate.color_selectd : rate.color_notSelcted, rate.starImages[i].Color);
    }

    [Fact]
    public void NoOtherAppIsEverInstalledOnTheDesktop()
    {
        var (_, store, _) = Prompt();
        Assert.False(store.IsAppInstalled("com.example.other"));
    }
}
