/*
 * Checks the hammer and bomb buttons: arming, spending, the plus that offers an advertisement, and
 * the stocks kept on disk. StartWith writes enciphered stocks and a board into a data directory
 * before the game starts, and UseHammer performs a complete strike. StocksOnDisk reads the files
 * through a separate store, so a test can tell a saved stock from one held only in memory. The
 * last test covers the shop, which pays into the same hammer stock.
 */
using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.SlideDrop;
using Quillet.Game.SlideDropMeta;
using Quillet.Game.Testing;
using Quillet.Game.Ui;
using Quillet.Platform.Ads;
using Quillet.Platform.Storage;
using static Quillet.Tests.SlideDrop.SlideBoardFixture;

namespace Quillet.Tests.SlideDropMeta;

public sealed class ItemButtonTests
{
    /// <summary>
    /// Row 1 holds a one-wide bar at column 0 and a two-wide bar at column 4, which are the strike
    /// targets. Row 0 has a gap at column 3, and both upper bars rest on bars below, so nothing
    /// falls or clears at the start.
    /// </summary>
    private static readonly string[] Board = ["c...dd..", "aaa.bbbb"];

    /// <summary>Arms the hammer and strikes the bar at <paramref name="x"/> of row 1.</summary>
    private static void UseHammer(GameHarness h, int x = 0)
    {
        // Needs the PLAY state, an unarmed hammer with stock left, and a bar at the given column
        // of row 1. A tap on an armed button would disarm it. It returns once the blow and its
        // consequences have been played out.
        var gc = Controller(h);
        h.Tap(gc.UI_Hammer_Item_Btn.Node);
        var at = new Vector2(x, 1f);
        h.PressWorld(at);
        h.Step();
        h.ReleaseWorld(at);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 15f));
    }

    /// <summary>The stocks as they are on disk (what a new start of the game would read).</summary>
    private static (int Hammer, int Bomb) StocksOnDisk(string dir)
    {
        // The fallback is 1, so a missing key reads as one item. An expected 0 or 2 therefore
        // proves that the value was really written.
        var enc = new EncipheredPrefs(new PlayerPrefsStore(dir), CipherKey);
        return (enc.GetInt(Entity.KEY_HAMMER_ITEM, 1), enc.GetInt(Entity.KEY_BOMB_ITEM, 1));
    }

    /// <summary>
    /// Without an SDK the harness keeps its own advertisement setup, while a scripted one lets the
    /// test decide when an advertisement becomes ready.
    /// </summary>
    private static GameHarness StartWith(int hammers, int bombs, ScriptedAdSdk? sdk = null)
    {
        var dir = PrepareDataDir(Save(Board).ToJson());
        var store = new PlayerPrefsStore(dir);
        var enc = new EncipheredPrefs(store, CipherKey);
        enc.SetInt(Entity.KEY_HAMMER_ITEM, hammers);
        enc.SetInt(Entity.KEY_BOMB_ITEM, bombs);
        // The store must be saved before the harness is created, since the game reads its stocks
        // from these files at startup.
        store.Save();
        var h = GameHarness.Create(SceneNames.Play, seed: 5, dataDir: dir, registerServices: sdk is null ? null : e => e.Services.Set<IAdSdk>(sdk));
        Assert.True(h.StepUntil(() => Controller(h).CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        return h;
    }

    [Fact]
    public void After_the_only_hammer_the_button_is_grey_and_locked_without_plus_until_the_next_game()
    {
        using var h = StartWith(hammers: 1, bombs: 1);
        var gc = Controller(h);
        var hammer = gc.UI_Hammer_Item_Btn;
        // Ninety steps outlast the roughly one-second interval in which the plus follows the state
        // of the advertisements, so its absence later is no matter of timing.
        h.Step(90);
        Assert.Equal(Quillet.Platform.Nodes.Color.White, hammer.Node.Tint);
        UseHammer(h);
        Assert.Equal(0, h.SlideEntity().HammerItem);
        Assert.Equal(0, StocksOnDisk(h.DataDir).Hammer);
        Assert.Equal(UIStockItem.EmptyGrey, hammer.Node.Tint);
        Assert.Equal(152, (int)MathF.Round(hammer.Node.Tint.R * 255f));
        Assert.False(hammer._btn!.Interactable);
        h.Step(90);
        Assert.False(hammer.PlusShown, "an advertisement is ready, but the hammer was used in this game");

        // a resumed game keeps the mark
        h.Restart();
        // A restart builds a new controller, so references to the old controller and its buttons
        // must be fetched again.
        gc = Controller(h);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        Assert.True(gc.UI_Hammer_Item_Btn.userItem);
        h.Step(90);
        Assert.False(gc.UI_Hammer_Item_Btn.PlusShown);

        // a new game clears it: the empty button stays usable, a tap on it asks for a video
        h.Tap(h.FindNode("BtnRestart")!);
        // Waiting for the cleared mark as well as PLAY makes sure that the new game has begun, not
        // merely that input is accepted.
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY && !gc.UI_Hammer_Item_Btn.userItem, 15f));
        h.Step(90);
        hammer = gc.UI_Hammer_Item_Btn;
        Assert.True(hammer.PlusShown);
        Assert.True(hammer._btn!.Interactable);
        Assert.Equal(UIStockItem.EmptyGrey, hammer.Node.Tint);
        // The stock is empty and the mark is cleared, so this tap asks for a video instead of
        // arming the hammer.
        h.Tap(hammer.Node);
        Assert.True(h.StepUntil(() => h.SlideEntity().HammerItem == 1, 5f), "the watched video gave no hammer");
        Assert.Equal(1, StocksOnDisk(h.DataDir).Hammer);
        Assert.Equal(Quillet.Platform.Nodes.Color.White, hammer.Node.Tint);
        Assert.False(hammer.PlusShown);
    }

    [Fact]
    public void A_kill_right_after_the_hammers_blow_resumes_without_the_bar_and_without_the_hammer()
    {
        using var h = StartWith(hammers: 1, bombs: 1);
        var gc = Controller(h);
        var bar = Controller(h).BarAt(4, 1)!;
        h.Tap(gc.UI_Hammer_Item_Btn.Node);
        h.PressWorld(new Vector2(4f, 1f));
        h.Step();
        h.ReleaseWorld(new Vector2(4f, 1f));
        // The restart comes as soon as the bar starts to be removed, before the turn ends. The
        // checks below hold only if the spent hammer and the board without the bar are on disk by
        // then.
        Assert.True(h.StepUntil(() => bar.IsRemoving, 2f));
        h.Restart();
        gc = Controller(h);
        Assert.True(h.StepUntil(() => gc.CURRENT_STATE == GAME_EVENT_TYPE.PLAY, 10f));
        Assert.Equal(0, h.SlideEntity().HammerItem);
        Assert.True(gc.UI_Hammer_Item_Btn.userItem);
        Assert.Null(Controller(h).BarAt(4, 1));
        // The other bar of row 1 is still there, so the save dropped the struck bar alone and the
        // game did not simply start anew.
        Assert.NotNull(Controller(h).BarAt(0, 1));
    }

    [Fact]
    public void With_two_hammers_both_can_be_used_in_one_game_and_arming_never_changes_the_stock()
    {
        using var h = StartWith(hammers: 2, bombs: 1);
        var gc = Controller(h);
        var hammer = gc.UI_Hammer_Item_Btn;
        h.Tap(hammer.Node);
        Assert.True(hammer.enableItem);
        // Half a pulse period after arming, the scale must be visibly above 1. The second tap
        // disarms the button and puts the scale back to exactly 1, with the stock still at 2.
        h.Advance(UIStockItem.PulseSeconds * 0.5f);
        Assert.True(hammer.Node.LocalScale.X > 1.02f, "the armed button does not pulse");
        h.Tap(hammer.Node);
        Assert.False(hammer.enableItem);
        Assert.Equal(1f, hammer.Node.LocalScale.X);
        Assert.Equal(2, h.SlideEntity().HammerItem);

        UseHammer(h);
        Assert.Equal(1, h.SlideEntity().HammerItem);
        Assert.Equal(Quillet.Platform.Nodes.Color.White, hammer.Node.Tint);
        Assert.True(hammer._btn!.Interactable);
        // The first blow removed the bar at column 0, so the second one aims at the bar at column
        // 4.
        UseHammer(h, 4);
        Assert.Equal(0, h.SlideEntity().HammerItem);
        Assert.Equal(0, StocksOnDisk(h.DataDir).Hammer);
    }

    [Fact]
    public void The_plus_shows_within_a_second_of_an_advertisement_becoming_ready()
    {
        // With automatic loading off, an advertisement becomes ready only when the test completes
        // its load.
        var sdk = new ScriptedAdSdk { AutoLoad = false };
        using var h = StartWith(hammers: 0, bombs: 0, sdk);
        var gc = Controller(h);
        h.Step(120);
        Assert.False(gc.UI_Hammer_Item_Btn.PlusShown);
        Assert.False(gc.UI_Bomb_Item_Btn.PlusShown);
        // a tap on an empty button with nothing ready plays the click and does nothing else
        h.Tap(gc.UI_Bomb_Item_Btn.Node);
        Assert.Equal(0, h.SlideEntity().BombItem);

        sdk.Interstitial!.CompleteLoad(true);
        // Sixty-two steps are a little more than one second, enough for the next check of
        // readiness to show the plus.
        h.Step(62);
        Assert.True(gc.UI_Hammer_Item_Btn.PlusShown);
        Assert.True(gc.UI_Bomb_Item_Btn.PlusShown);
        // no video: the interstitial stands in, and the bomb comes as it is shown
        h.Tap(gc.UI_Bomb_Item_Btn._addButton!.Node);
        Assert.Equal(1, h.SlideEntity().BombItem);
        Assert.Equal(1, StocksOnDisk(h.DataDir).Bomb);
        Assert.False(gc.UI_Bomb_Item_Btn.PlusShown);
        sdk.Interstitial!.Close(false);
        h.Step(2);

        sdk.Rewarded!.CompleteLoad(true);
        h.Step(62);
        Assert.True(gc.UI_Hammer_Item_Btn.PlusShown);
        h.Tap(gc.UI_Hammer_Item_Btn._addButton!.Node);
        // A video differs from the interstitial above: the hammer is expected only after it is
        // closed as watched, hence the wait that follows. The bomb count stays at 1, so the
        // earlier reward is not paid again.
        sdk.Rewarded!.Close(true);
        Assert.True(h.StepUntil(() => h.SlideEntity().HammerItem == 1, 2f));
        Assert.Equal(1, h.SlideEntity().BombItem);
    }

    [Fact]
    public void In_the_tutorial_neither_the_item_button_nor_the_plus_reacts()
    {
        using var h = StartWith(hammers: 1, bombs: 0);
        var gc = Controller(h);
        h.Step(90);
        // The plus is visible before the flag is set, so the taps below meet buttons that would
        // otherwise react.
        Assert.True(gc.UI_Bomb_Item_Btn.PlusShown);
        gc.Tutorial_Flag = true;
        h.Tap(gc.UI_Hammer_Item_Btn.Node);
        h.Tap(gc.UI_Bomb_Item_Btn._addButton!.Node);
        h.Tap(gc.UI_Bomb_Item_Btn.Node);
        h.Step(30);
        Assert.False(gc.UI_Hammer_Item_Btn.enableItem);
        Assert.Equal(0, h.SlideEntity().BombItem);
        // Neither a rewarded video nor the "system 0" request may appear, so the taps are ignored
        // completely and not just left without a reward.
        Assert.DoesNotContain(Services(h).Requests, r => r.StartsWith("rewarded", StringComparison.Ordinal) || r == "system 0");
    }

    [Fact]
    public void The_shop_gives_its_free_hammer_for_its_own_video_only()
    {
        using var h = StartWith(hammers: 1, bombs: 1);
        var gc = Controller(h);
        h.Tap(h.FindNode("BtnShop")!);
        Assert.True(gc.popup_manager!.IsShowing(UIPop.ShopPopup));
        h.Advance(0.5f);
        var shop = gc.popup_manager.PopupObjs[UIPop.ShopPopup]!;
        // The search starts at the shop's node, so a node of the same name elsewhere on the screen
        // cannot be picked up.
        string Text(string name) => ((Quillet.Platform.Nodes.TextVisual)shop.FindDeep(name)!.Visual!).Text;
        Assert.Equal("FREE 1 HAMMER", ((Quillet.Platform.Nodes.TextVisual)shop.FindDeep("BtnFreeVideo")!.Find("Text")!.Visual!).Text);
        Assert.Equal("1", Text("HammerText"));

        h.Tap(shop.FindDeep("BtnFreeVideo")!);
        Assert.True(h.StepUntil(() => h.SlideEntity().HammerItem == 2, 3f), "the watched video gave no hammer");
        // A few more steps give a second payout for the same video the chance to show up, which
        // would raise the stock to 3.
        h.Step(5);
        Assert.Equal(2, h.SlideEntity().HammerItem);
        Assert.Equal("2", Text("HammerText"));
        Assert.Equal("2", ((Quillet.Platform.Nodes.TextVisual)gc.UI_Hammer_Item_Btn.ItemCounter!.Visual!).Text);

        // a video another screen asked for pays only what it was asked for, shop open or not
        h.Engine.Services.Get<ISlideDropServices>().ShowRewarded(Quillet.Game.ETypeRewardAd.Bomb);
        h.Step(10);
        Assert.Equal(2, h.SlideEntity().HammerItem);
        Assert.Equal(2, h.SlideEntity().BombItem);

        h.Tap(shop.FindDeep("BtnShopClose")!);
        h.Advance(0.5f);
        Assert.False(gc.popup_manager.IsShowing(UIPop.ShopPopup));
    }
}
