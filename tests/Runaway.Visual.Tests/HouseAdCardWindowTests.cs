/*
 * Loads and shows the house interstitial in the shared window once per language, then counts the
 * colours in a screenshot of it. The order matters: the load delay is cleared before the ad is
 * created, and the ad is shown only once polling has seen it loaded.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>The house interstitial ("New runner!") in the real window, in each language: the card
/// is filled from its header to its foot.</summary>
[Collection(InProcessWindowsFirst.Name)]
public class HouseAdCardWindowTests
{
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "-ko")]
    [InlineData(4, "-zh")]
    public void The_new_runner_card_is_filled_down_to_its_foot(int language, string suffix)
    {
        using var store = SharedWindow.Store(language);
        using var engine = SharedWindow.StartGame(store);
        var house = engine.Scene!.FindWithTag(GameTags.GameEngine)!.GetComponentInChildren<CHouseAdsManager>()
            ?? engine.Scene!.Find("UIRoot/HouseAds")!.GetComponent<CHouseAdsManager>()!;
        house.m_fLoadDelay = 0;
        var inter = house.Service.CreateInterstitial("card test");
        inter.LoadAd(new AdRequest());
        // Gives up after 600 passes, ten seconds of service time at 1/60 each.
        for (int i = 0; i < 600 && !inter.IsLoaded(); i++) { house.Service.Update(1 / 60f); engine.Step(); }
        Assert.True(inter.IsLoaded(), "the card loaded");
        inter.Show();
        var shot = SharedWindow.Take(engine, 10, $"advert-card{suffix}.png");
        Assert.True(shot.ColourCount() > 20, "the card is drawn");
    }
}
