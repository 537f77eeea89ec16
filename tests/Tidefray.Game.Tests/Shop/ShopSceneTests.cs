using System.Globalization;
using Tidefray.Engine;
using Tidefray.Game.Content.Scenes;
using Tidefray.Game.Framework;
using Tidefray.Game.Profile;
using Tidefray.Game.Scenes;
using Tidefray.Game.Screens;
using Tidefray.Game.Services;
using Tidefray.Game.Tests.Scenes;

namespace Tidefray.Game.Tests.Shop;

public class ShopSceneTests : IDisposable
{
    private readonly SceneFixture _f = new();
    private readonly List<string> _sounds = new();

    public ShopSceneTests()
    {
        AdSettings.Reset();
        AdServices.Reset();
        FXSound.Played += OnPlayed;
    }

    public void Dispose()
    {
        FXSound.Played -= OnPlayed;
        _f.Dispose();
        AdSettings.Reset();
        AdServices.Reset();
    }

    private void OnPlayed(AudioClip clip)
    {
        var fx = FXSound.THIS;
        if (fx == null) return;
        foreach (var field in typeof(FXSound).GetFields())
            if (field.FieldType == typeof(AudioClip) && ReferenceEquals(field.GetValue(fx), clip)) _sounds.Add(field.Name);
    }

    /// <summary>A first-run profile, then the shop loaded on its own.</summary>
    private SceneShopController OpenShop(Action? profile = null)
    {
        PlayerPrefs.DeleteAll();
        new GameObject("InitGame").AddComponent<InitGame>().WriteFirstRunProfile();
        profile?.Invoke();
        _f.Host.LoadScene(GameScenes.Shop);
        _f.Host.Step(3);
        _sounds.Clear();
        return SceneShopController.THIS!;
    }

    private static Text Toast() => GameObject.Find(UiToast.ObjectName)!.GetComponentInChildren<Text>()!;

    [Fact]
    public void TheShopIsARegisteredSceneWithItsHeader()
    {
        var shop = OpenShop(() =>
        {
            PlayerPrefs.SetFloat("CoinCollected", 1234.5f);
            PlayerPrefs.SetFloat("Gems", 7f);
            PlayerPrefs.SetInt("LevelMission", 4);
        });
        Assert.Equal(GameScenes.Shop, SceneManager.ActiveScene.Name);
        Assert.Equal("1234.5", shop.yourCoin.Content);
        Assert.Equal("7", shop.yourGems.Content);
        Assert.Equal("LEVEL 4", shop.textMission.Content);
        Assert.Equal("badge/small/4", shop.levelMission.Sprite!.Name);
        Assert.Equal("Open", _f.DoorsState);
        // Balances follow the profile while the shop shows.
        PlayerPrefs.SetFloat("Gems", 9f);
        _f.Host.Step();
        Assert.Equal("9", shop.yourGems.Content);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("esc")]
    public void BackReturnsToMainSceneThroughTheOverlayOnce(string how)
    {
        var shop = OpenShop();
        if (how == "button")
        {
            _f.Click(GameObject.Find("ButtonBack")!.RectTransform!);
            _f.Click(GameObject.Find("ButtonBack")!.RectTransform!);
        }
        else
        {
            Application.RequestBack();
            Application.RequestBack();
        }
        Assert.True(shop.isBackClick);
        Assert.Equal(1, _sounds.Count(s => s == "buttonOpen"));
        Assert.True(_f.Host.RunUntil(() => SceneManager.ActiveScene.Name == GameScenes.Main, 3 * 60), "MainScene never came back");
        Assert.True(_f.Host.RunUntil(() => _f.DoorsState == "Open", 2 * 60), _f.DoorsState);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void TheShopOpensOnThePageChooseStoreNames(int stored, int page)
    {
        var shop = OpenShop(() => PlayerPrefs.SetInt("ChooseStore", stored));
        Assert.Equal(page, shop.Page);
        Assert.Equal(page == 0, shop.pagesUpgrade[0].ActiveSelf);
        Assert.Equal(page == 1, shop.pagesUpgrade[1].ActiveSelf);
        Assert.Equal(SceneShopController.ChosenLabel, shop.textButtonChoose[page].Color);
        Assert.Equal(SceneShopController.OtherLabel, shop.textButtonChoose[1 - page].Color);
        // The other tab turns the page and the colours.
        _f.Click(shop.tabs!.tabs[1 - page].RectTransform);
        Assert.Equal(1 - page, shop.Page);
        Assert.True(shop.pagesUpgrade[1 - page].ActiveSelf);
        Assert.Equal(SceneShopController.ChosenLabel, shop.textButtonChoose[1 - page].Color);
        Assert.Equal(SceneShopController.OtherLabel, shop.textButtonChoose[page].Color);
    }

    [Fact]
    public void TheVideoButtonIsLiveOnlyWhileAVideoIsReadyAndPays25()
    {
        AdSettings.LoadSeconds = 0.2f;
        AdSettings.VideoSeconds = 1f;
        var shop = OpenShop(() => PlayerPrefs.SetFloat("CoinCollected", 10f));
        _f.Host.StepSeconds(0.5f);
        Assert.True(shop.videoButton.Interactable);
        _f.Click(shop.videoButton.RectTransform);
        Assert.False(shop.videoButton.Interactable);
        _f.Host.StepSeconds(1.2f);
        HouseAdvertService.Current!.Close();
        _f.Host.Step();
        Assert.Equal(35f, PlayerPrefs.GetFloat("CoinCollected"));
        Assert.Equal("35", shop.yourCoin.Content);
    }
}
